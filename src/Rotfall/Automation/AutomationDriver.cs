using System.Globalization;
using Rotfall.Game.Content.Frontend;
using Rotfall.Game.Shared;
using Rotfall.Platform.Ads;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;
using Rotfall.Protocol;

namespace Rotfall.Automation;

/// <summary>
/// Runs an <c>--auto</c> script against the front end the way a player would: it presses the same buttons and
/// types into the same fields. Each step first waits for its precondition (the screen it needs), acts, then
/// waits for its effect. A step that cannot complete within <see cref="StepTimeoutSeconds"/> prints why and quits
/// the game with <see cref="FailureExitCode"/>. Time is the runtime's clock, so tests run it on virtual time.
/// </summary>
public sealed partial class AutomationDriver : INetworkCallbacks
{
    public const double StepTimeoutSeconds = 30;
    public const int FailureExitCode = 3;

    private readonly Runtime _runtime;
    private readonly AutomationScript _script;
    private readonly Action<string> _report;
    private IEnumerator<AutomationWait?>? _current;
    private AutomationWait? _waiting;
    private double _stepStarted;
    private string? _networkFailure;

    private AutomationDriver(Runtime runtime, AutomationScript script, Action<string>? report)
    {
        _runtime = runtime;
        _script = script;
        _report = report ?? (line => Console.Error.WriteLine(line));
    }

    /// <summary>Index of the step being run (the step count once finished).</summary>
    public int StepIndex { get; private set; } = -1;

    public bool Finished { get; private set; }

    /// <summary>Why the script stopped early, if it did.</summary>
    public string? Failure { get; private set; }

    public AutomationScript Script => _script;

    /// <summary>Parses the script and starts it; null with a message when it does not parse.</summary>
    public static AutomationDriver? Attach(Runtime runtime, string script, out string? error, Action<string>? report = null)
    {
        var parsed = AutomationScript.Parse(script, out error);
        return parsed == null ? null : Attach(runtime, parsed, report);
    }

    public static AutomationDriver Attach(Runtime runtime, AutomationScript script, Action<string>? report = null)
    {
        var driver = new AutomationDriver(runtime, script, report);
        // After the frame's updates, like a player's input; scene loads asked for here happen at the frame's end.
        runtime.Hooks.AfterUpdate.Add(driver.Tick);
        NetworkClient.Of(runtime).AddCallbackTarget(driver);
        runtime.Log.Info($"auto: {script.Steps.Count} steps: {script}");
        return driver;
    }

    private double Now => _runtime.Clock.RealTime;

    private AutomationStep Step => _script.Steps[StepIndex];

    private void Tick()
    {
        if (Failure != null) return;
        try
        {
            // Also after the last step: the room's interstitial shows just as a create or join finishes.
            CloseHouseAd();
            if (!Finished) Advance();
        }
        catch (Exception e)
        {
            Fail($"the step failed with an error: {e.Message}");
        }
    }

    private void Advance()
    {
        while (!Finished)
        {
            if (_current == null)
            {
                if (StepIndex + 1 >= _script.Steps.Count)
                {
                    Finished = true;
                    StepIndex = _script.Steps.Count;
                    _runtime.Log.Info("auto: script finished");
                    return;
                }
                StepIndex++;
                _networkFailure = null;
                _stepStarted = Now;
                _current = Run(Step).GetEnumerator();
                _waiting = null;
                _runtime.Log.Info($"auto: step {StepIndex + 1}/{_script.Steps.Count}: {Step}");
            }

            if (_waiting != null)
            {
                if (!_waiting.Condition())
                {
                    if (Step.Kind is not (AutomationStepKind.Wait or AutomationStepKind.Hold or AutomationStepKind.Fire or AutomationStepKind.Goto or AutomationStepKind.Walk) && Now - _stepStarted > StepTimeoutSeconds)
                        Fail($"timed out after {StepTimeoutSeconds:0} s waiting for {_waiting.What()}");
                    return;
                }
                _waiting = null;
            }

            if (!_current.MoveNext())
            {
                _current = null;
                continue;
            }
            _waiting = _current.Current;
            if (_waiting == null) return; // yield null: go on next frame
        }
    }

    /// <summary>Closes an interstitial as soon as its close button works, as a player would.</summary>
    private void CloseHouseAd()
    {
        var overlay = AdService.Of(_runtime).Overlay;
        if (overlay?.CloseButton is { } close && close.IsInteractable()) close.Press();
    }

    private void Fail(string why)
    {
        if (Finished) return;
        Finished = true;
        var step = StepIndex >= 0 && StepIndex < _script.Steps.Count ? $"step {StepIndex + 1} \"{Step}\"" : "the script";
        Failure = $"auto: {step} failed: {why}";
        _report(Failure);
        _runtime.Log.Error(Failure);
        _runtime.Quit(FailureExitCode);
    }

    // ---- network events the steps explain failures with ---------------------------------------------------

    public void OnCreateRoomFailed(ErrorCode code, string message) => _networkFailure = $"creating the room was refused ({code}: {message})";

    public void OnJoinRoomFailed(ErrorCode code, string message) => _networkFailure = $"joining was refused ({code}: {message})";

    public void OnDisconnected(DisconnectCause cause)
    {
        var refusal = NetworkClient.Of(_runtime).LastRefusal;
        _networkFailure = $"the connection ended ({cause}{(refusal == null ? "" : ": " + refusal.Message)})";
    }

    // ---- looking at the screen -----------------------------------------------------------------------------

    private NetworkClient Client => NetworkClient.Of(_runtime);

    private string Scene => _runtime.Scenes.ActiveName;

    /// <summary>An object of the scene by name, hidden ones included.</summary>
    private SceneObject? Find(string name)
    {
        foreach (var root in _runtime.RootObjects)
            if (FindObject.Find(root, name) is { } found) return found;
        return null;
    }

    private bool Shown(string name) => Find(name) is { ActiveInHierarchy: true };

    private bool Press(string name) => Press(Find(name)?.GetComponent<Button>());

    private static bool Press(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
        button.Press();
        return true;
    }

    /// <summary>Types into a field like a player: focus it, clear it, type, leave it.</summary>
    private bool Type(string name, string text)
    {
        var field = Find(name)?.GetComponent<InputField>();
        if (field == null || !field.IsActiveAndEnabled) return false;
        field.ActivateInputField();
        field.Text = "";
        field.Insert(text);
        field.DeactivateInputField();
        return true;
    }

    private static string Describe(IEnumerable<string> options) => string.Join(", ", options.Select(o => "\"" + o + "\""));

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
