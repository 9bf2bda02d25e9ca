/*
 * Exercises small match-screen components one at a time, each on a bare scene object in a fresh
 * runtime with no match around it. Time moves only when a test steps the runtime, by default a
 * sixtieth of a second per frame, so smoothing and countdowns can be worked out in frames. Key
 * presses come from a fake input device, and the screenshot test keeps its files in a temporary
 * folder of its own.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Weapons.Framework;
using Rotfall.Platform.Core;
using Rotfall.Platform.Hosting;
using Rotfall.Platform.Input;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Hud;

/// <summary>The small match-screen components: pause toggle, frame-rate readout, screenshots, restart countdown, the component base.</summary>
public sealed class DiagnosticsTests
{
    [Theory]
    // P opens; a second P keeps it open; Escape closes; a resume button closes it on the next frame.
    [InlineData("P", true)]
    [InlineData("P,P", true)]
    [InlineData("P,Esc", false)]
    [InlineData("P,P,Esc", false)]
    [InlineData("P,Resume", false)]
    [InlineData("Esc", false)]
    public void PauseOpensOnPauseAndClosesOnEscapeOrResume(string presses, bool open)
    {
        using var rt = TestRuntimes.CreateEntered();
        Rotfall.Game.Content.Input.DesktopBindings.Register(rt.Runtime);
        var device = InputSystem.Of(rt.Runtime).UseFakeDevice();
        Rotfall.Game.Content.Input.DesktopBindings.Register(rt.Runtime);
        var menu = new SceneObject("PauseMenu");
        menu.SetActive(false);
        var pause = new SceneObject("Pause").AddComponent(new Pause { menu = menu });
        rt.Step();
        // Presses are played in order with two frames after each, so one has taken effect before
        // the next arrives.
        foreach (var p in presses.Split(','))
        {
            if (p == "Resume") pause.ResumeButton(false);
            else device.TapKey(p == "P" ? Key.P : Key.Escape);
            rt.Step(2);
        }
        // The flag and the menu's visibility are compared together, since they must not drift
        // apart.
        Assert.Equal((open, open), (pause.isPaused, menu.ActiveSelf));
    }

    [Fact]
    public void FpsDisplaySmoothsToTheFrameTimeAndIgnoresFramesOfNoTime()
    {
        using var rt = TestRuntimes.CreateEntered();
        var obj = new SceneObject("Fps");
        obj.AddComponent<RectLayout>();
        var text = obj.AddComponent(new Text());
        // With no interval between refreshes, the text can be read after any frame.
        var fps = obj.AddComponent(new FpsDisplay { interval = 0f });
        rt.Step(0, 0f);
        // These zero-length frames come before any real one. If they left NaN or infinity in the
        // smoothed time, later frames could not bring it back to a finite value.
        for (var i = 0; i < 5; i++) rt.Runtime.Step(0f);
        Assert.True(float.IsFinite(fps.deltaTime));
        // 400 frames are enough for the smoothed time to settle on 1/60 s = 16.67 ms, shown as
        // 16.7.
        rt.Step(400);
        Assert.Equal("16.7 ms (60 fps)", text.Value);
        // A frame of no time is skipped; averaged in, it would pull the reading below 16.7 ms.
        rt.Runtime.Step(0f);
        Assert.Equal("16.7 ms (60 fps)", text.Value);
        // With no frame time there is no rate to compute, so dashes take the place of a division
        // by zero.
        Assert.Equal("-- ms (-- fps)", FpsDisplay.Format(0f));
    }

    [Fact]
    public void ScreenshotsGoBesideThePreferencesAndNeverReuseANumber()
    {
        // The GUID keeps parallel runs out of each other's folders, where a foreign file would
        // shift the expected numbers.
        var dir = Path.Combine(Path.GetTempPath(), "rotfall-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = TestRuntimes.Create(prefsDir: dir);
            using var scope = runtime.Enter();
            runtime.Scenes.Register("Test", 0, _ => { });
            runtime.Scenes.Load("Test");
            runtime.Step(1f / 60f);
            Display.Of(runtime).IsWindowed = true; // requests queue instead of being refused
            var device = InputSystem.Of(runtime).UseFakeDevice();
            var folder = Path.Combine(dir, ScreenCap.FolderName);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "SceenGrab00.png"), "from an earlier run");

            var cap = new SceneObject("Cap").AddComponent(new ScreenCap());
            runtime.Step(1f / 60f);
            // The title only formats the current index and does not look at the disk: it still
            // says 00 although that file exists. The search for a free number happens on capture.
            Assert.Equal("SceenGrab00.png", cap.OutputCaptureFileTitle);
            device.TapKey(Key.F12);
            runtime.Step(1f / 60f);
            // F12 has taken number 01, since 00 is on disk, but the request is only queued. The
            // direct capture below must still get 02, so the counter has to move on without
            // waiting for the file.
            Assert.Equal(1, ScreenCapture.Of(runtime).PendingCount);
            Assert.Equal(Path.Combine(folder, "SceenGrab02.png"), cap.Capture());
            // The queued captures have not been written here, so the files are put in place by
            // hand for the next component to find.
            File.WriteAllText(Path.Combine(folder, "SceenGrab01.png"), "written");
            File.WriteAllText(Path.Combine(folder, "SceenGrab02.png"), "written");

            // A new scene's capture starts counting again but skips what is on disk.
            var next = new SceneObject("Cap2").AddComponent(new ScreenCap());
            // The new component starts from 0 and passes 00, 01 and 02 on disk.
            Assert.Equal(Path.Combine(folder, "SceenGrab03.png"), next.Capture());
            Assert.Equal("from an earlier run", File.ReadAllText(Path.Combine(folder, "SceenGrab00.png")));
            // Two digits are a minimum: an index of 100 is written in full, not cut.
            Assert.Equal("SceenGrab100.png", new ScreenCap { _index = 100 }.OutputCaptureFileTitle);
            runtime.Dispose();
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheRestartCountdownCountsTenSecondsThenSaysTheGameIsStarting()
    {
        using var rt = TestRuntimes.CreateEntered();
        var panel = new SceneObject("EndGamePanel");
        // The panel is off while CountDown is added, so the countdown starts on activation, with
        // its text field already set.
        panel.SetActive(false);
        var infoObject = new SceneObject("Info");
        infoObject.Transform.SetParent(panel.Transform, false);
        var info = infoObject.AddComponent(new Text());
        panel.AddComponent(new CountDown { infoUI = info });
        panel.SetActive(true);
        // Read before any frame has run: activation itself writes the first text.
        Assert.Equal("Game will restart in 10 seconds", info.Value);
        // 62 frames are 1.03 s, two frames past the second so that rounding cannot decide the
        // result. With the next 480 the total is 542, or 9.03 s, and the last 62 bring it to 604,
        // just over ten seconds.
        rt.Step(62);
        Assert.Equal("Game will restart in 9 seconds", info.Value);
        rt.Step(60 * 8);
        Assert.Equal("Game will restart in 1 seconds", info.Value);
        rt.Step(62);
        Assert.Equal(CountDown.StartingText, info.Value);
    }

    /// <summary>
    /// Records the hooks in the order they run, so one list comparison checks both that they ran
    /// and their sequence.
    /// </summary>
    private sealed class Probe : VantageMonobehaviorBase
    {
        public readonly List<string> Calls = new();
        public override void OnAwake() => Calls.Add("awake");
        public override void OnEnabled() => Calls.Add("enabled");
        public override void OnStart() => Calls.Add("start");
        public override void OnUpdate() => Calls.Add("update");
        public override void OnDisabled() => Calls.Add("disabled");
    }

    [Fact]
    public void TheComponentBaseRunsItsHooksCachesSiblingsAndLogsOnlyWhenAsked()
    {
        using var rt = TestRuntimes.CreateEntered();
        rt.Runtime.Log.MinimumLevel = LogLevel.Debug;
        var obj = new SceneObject("Thing");
        var probe = obj.AddComponent(new Probe());
        rt.Step();
        // No frame is stepped after this, so the "disabled" entry must come from the property
        // change itself.
        probe.Enabled = false;
        Assert.Equal(new[] { "awake", "enabled", "start", "update", "disabled" }, probe.Calls);

        Assert.Null(probe.CachedRigidbody);
        var body = obj.AddComponent(new RigidBody());
        // The earlier null must not be cached: a body added after the first lookup still has to be
        // found.
        Assert.Same(body, probe.CachedRigidbody);

        // Counted as a difference, because the runtime may have logged debug lines of its own. The
        // minimum level was lowered above so that _showDebug alone decides.
        var before = rt.Runtime.Log.Count(LogLevel.Debug);
        probe._showDebug = false;
        probe.DebugLog("quiet");
        probe.DebugLog(1);
        probe.DebugLog(2.5f);
        probe.DebugLog(Vector2.One);
        Assert.Equal(before, rt.Runtime.Log.Count(LogLevel.Debug));
        probe._showDebug = true;
        probe.DebugLog(3);
        Assert.Equal(before + 1, rt.Runtime.Log.Count(LogLevel.Debug));
    }

    /// <summary>
    /// The window is 1280 by 720 with its centre at zero. For (960, 180), x is 320 px right of the
    /// centre out of 640, giving 0.5; y is 180 px above it out of 360, also 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 720f, -1f, -1f)] // bottom-left corner (pointer y counts down from the top)
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(1280f, 0f, 1f, 1f)]
    [InlineData(-500f, 5000f, -1f, -1f)] // outside the window: clamped
    [InlineData(960f, 180f, 0.5f, 0.5f)]
    public void ThePointerJoystickMapsTheWindowToPlusMinusOne(float x, float y, float ax, float ay)
    {
        using var rt = TestRuntimes.CreateEntered();
        var camera = new SceneObject("Cam").AddComponent(new Camera());
        var axis = MouseJoystick.AxisAt(camera, new Vector2(x, y), 2f);
        Assert.Equal(ax, axis.X, 3);
        Assert.Equal(ay, axis.Y, 3);
    }
}
