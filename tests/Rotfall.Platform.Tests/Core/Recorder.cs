/*
 * Turns lifecycle callbacks into text entries such as r.Awake, in the order they arrive, so a test
 * can compare the sequence with an expected list. Labels keep several recorders apart.
 */
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Tests.Core;

/// <summary>Writes every lifecycle callback it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "r";
    public int ValueSeenInAwake = -1;
    public int Value;

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake()
    {
        // Taken at wake time, so later changes to Value do not show; -1 means Awake has not run.
        ValueSeenInAwake = Value;
        Note("Awake");
    }

    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
