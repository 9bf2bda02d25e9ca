/*
 * Builds a black canvas with centred loading text, then hands over to a loading component on an
 * object of its own.
 */
using Rotfall.Game.Frontend;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Frontend;

/// <summary>The first scene: a black screen with the router that moves on at once.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        var canvas = UiFactory.CreateCanvas("Loading Canvas", 0, rt);
        var shade = MenuStyle.Child(canvas.Transform, "Black");
        shade.AddComponent<RectLayout>().Stretch();
        shade.AddComponent(new Image { Color = Color.Black });
        var text = UiFactory.CreateText(canvas.Transform, "Loading", "LOADING...", 22f, TextAnchor.MiddleCenter);
        UiFactory.RectOf(text).Stretch();
        text.Color = MenuStyle.Dim;
        // The router sits outside the canvas, and nothing here keeps a reference to it or waits
        // for it.
        new SceneObject(rt, "Router").AddComponent<loading>();
    }
}
