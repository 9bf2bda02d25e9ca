using Rotfall.Platform.UI;

namespace Rotfall.Game.Frontend;

/// <summary>The room-creation panel's widgets that <see cref="ServerList"/> reads.</summary>
public sealed class ServerCreateSetup
{
    public InputField? server_name_input_field;
}
