namespace Rotfall.Protocol.Messages;

/// <summary>The views placed in a scene (fixed ids from build order) with their takeover flags,
/// told to the relay so it can judge ownership changes on them.</summary>
public sealed record SceneViewsMessage(string Scene, IReadOnlyList<ViewSpec> Views)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.RegisterSceneViews);
        w.WriteString(Scene);
        WireLists.WriteViewSpecs(w, Views, withOwner: false);
    }

    public static bool TryRead(ref WireReader r, out SceneViewsMessage msg)
    {
        msg = null!;
        if (!r.TryReadString(out string scene, 1024) || !WireLists.TryReadViewSpecs(ref r, out var views, withOwner: false) || !r.ExpectEnd())
        {
            return false;
        }

        msg = new SceneViewsMessage(scene, views);
        return true;
    }
}
