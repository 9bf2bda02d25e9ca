using Rotfall.Platform.Core;

namespace Rotfall.Platform.Networking;

/// <summary>Component base that reaches the network view of its object (or the nearest parent's).</summary>
public abstract class NetworkBehaviour : Component
{
    private NetworkView? _view;

    public NetworkView? NetworkView
    {
        get
        {
            if (_view is null || _view.IsDestroyed)
            {
                _view = GetComponentInParent<NetworkView>(includeInactive: true);
            }

            return _view;
        }
    }

    /// <summary>True on the copy this client controls (see <see cref="Networking.NetworkView.IsMine"/>).</summary>
    public bool IsMine => NetworkView?.IsMine ?? true;

    protected internal override void OnCopied(Component original) => _view = null;
}
