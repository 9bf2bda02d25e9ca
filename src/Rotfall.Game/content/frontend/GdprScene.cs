/*
 * Builds the consent screen in code and wires it to one GDPR component. The backdrop, canvas and
 * title come first, then the main panel and two hidden answer panels, whose buttons call methods
 * on that component. The panels and body text are finally handed to it as fields, and only then
 * does it join its host object.
 */
using System.Numerics;
using Rotfall.Game.Frontend;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Frontend;

/// <summary>The consent screen: the question with yes and no, a privacy-policy link, and the two answer panels.</summary>
public static class GdprScene
{
    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        MenuBackdrop.Build(rt, startAngle: 25f, swing: 8f);
        var canvas = UiFactory.CreateCanvas("GDPR Canvas", 0, rt);
        var ct = canvas.Transform;
        var shade = MenuStyle.Child(ct, "Shade");
        shade.AddComponent<RectLayout>().Stretch();
        // Not a raycast target, so this full-screen shade cannot catch clicks meant for the
        // buttons.
        shade.AddComponent(new Image { Color = new Color(0, 0, 0, 0.45f), RaycastTarget = false });
        MenuStyle.Title(ct, new Vector2(60, 34), 60f);

        // Created before the widgets because the buttons below bind to its methods, though it is
        // not attached to the host until the end.
        var gdpr = new GDPR();
        var host = new SceneObject(rt, "GDPR");

        var main = MenuStyle.CentredPanel(ct, FrontEndNames.ConsentMainPanel, new Vector2(780, 500), new Vector2(0, 50));
        var mt = main.Transform;
        MenuStyle.Header(mt, "YOUR PRIVACY");
        // Starts empty; the label is passed on through gdpr.mainText below.
        var body = MenuStyle.Label(mt, "Consent Text", "", new Vector2(32, 66), new Vector2(716, 300), 17f,
            alignment: TextAnchor.UpperLeft);
        body.LineSpacing = 1.15f;
        MenuStyle.Button(mt, FrontEndNames.ConsentLearnMore, "Learn more", new Vector2(32, 372), new Vector2(180, 36),
            gdpr.onPLClick, MenuButtonKind.Link, 16f);
        // The two buttons fill the 780 wide panel evenly: 32 margin, 340 button, 36 gap, 340
        // button, 32 margin.
        MenuStyle.Button(mt, FrontEndNames.ConsentNo, "NO, THANKS", new Vector2(32, 426), new Vector2(340, 52), gdpr.onNoClick);
        MenuStyle.Button(mt, FrontEndNames.ConsentYes, "YES, I AGREE", new Vector2(408, 426), new Vector2(340, 52), gdpr.onYesClick,
            MenuButtonKind.Primary, 20f);

        var yes = AnswerPanel(ct, FrontEndNames.ConsentYesPanel, "THANK YOU",
            "You will see ads that are more relevant to you.\nYou can play now.", gdpr);
        var no = AnswerPanel(ct, FrontEndNames.ConsentNoPanel, "YOUR CHOICE IS SAVED",
            "You will still see ads, but they will not be personalised for you.\nYou can play now.", gdpr);

        // These references let the component reach the panels directly, including the two that
        // start inactive. All four fields are set before AddComponent, so it never sits on the
        // host without them.
        gdpr.mainPanel = main.SceneObject;
        gdpr.yesPanel = yes;
        gdpr.noPanel = no;
        gdpr.mainText = body;
        host.AddComponent(gdpr);
    }

    /// <summary>
    /// Both answers share this layout and the same close handler, differing only in name, caption
    /// and message. The button is centred: 160 on each side of 240 makes 560.
    /// </summary>
    private static SceneObject AnswerPanel(Transform parent, string name, string caption, string message, GDPR gdpr)
    {
        var panel = MenuStyle.CentredPanel(parent, name, new Vector2(560, 250), new Vector2(0, 50));
        var pt = panel.Transform;
        MenuStyle.Header(pt, caption);
        MenuStyle.Label(pt, "Message", message, new Vector2(32, 70), new Vector2(496, 90), 18f, alignment: TextAnchor.UpperLeft);
        MenuStyle.Button(pt, FrontEndNames.ConsentClose, "CONTINUE", new Vector2(160, 172), new Vector2(240, 52), gdpr.onCloseClick,
            MenuButtonKind.Primary, 20f);
        // Hidden from the start, so only the question shows until an answer panel is activated.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
