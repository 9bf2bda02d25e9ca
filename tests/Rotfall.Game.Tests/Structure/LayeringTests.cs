namespace Rotfall.Game.Tests.Structure;

public class LayeringTests
{
    // The game reaches rendering, physics and the transport only through the platform's own types.
    [Fact]
    public void The_game_assembly_references_none_of_the_platforms_backend_libraries()
    {
        var names = typeof(GameContent).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToArray();
        Assert.Contains("Rotfall.Platform", names);
        Assert.DoesNotContain(names, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase)
            || n.StartsWith("Jitter", StringComparison.OrdinalIgnoreCase)
            || n.StartsWith("LiteNetLib", StringComparison.OrdinalIgnoreCase));
    }
}
