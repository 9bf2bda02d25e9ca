/*
 * Checks sequences, which are iterator methods that a component runs across frames. Host writes a
 * step whenever its code resumes, and the tests advance frames and compare those steps with the
 * expected moment. A sequence belongs to its component, so it ends when that component is disabled
 * or destroyed as well as when it is stopped.
 */
using System.Collections;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Core;

public class SequenceTests
{
    public sealed class Host : Component
    {
        public List<string> Steps = new();
        public bool Flag;

        /// <summary>
        /// Goes through the waits one after another. Its steps carry the frame number or time at
        /// which they ran, which tells a wait that ended late from one that ended on time.
        /// </summary>
        public IEnumerator Waits()
        {
            Steps.Add($"start@{GameClock.FrameCount}");
            yield return null;
            Steps.Add($"frame@{GameClock.FrameCount}");
            yield return Wait.Seconds(0f);
            Steps.Add($"zero@{GameClock.FrameCount}");
            yield return Wait.Seconds(0.5f);
            Steps.Add($"half@{GameClock.Time:0.00}");
            yield return Wait.Until(() => Flag);
            Steps.Add("flag");
            yield return Nested();
            Steps.Add("end");
        }

        private IEnumerator Nested()
        {
            Steps.Add("nested");
            yield return Wait.Seconds(0.1f);
        }

        /// <summary>
        /// Does not finish by itself, so a stop can only come from outside.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Steps.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void Every_kind_of_wait_resumes_when_due()
    {
        using var rt = TestRuntimes.CreateEntered();
        var h = new SceneObject("h").AddComponent<Host>();
        var startFrame = GameClock.FrameCount;
        var seq = h.StartSequence(h.Waits());
        // StartSequence runs the body up to its first yield before returning, so a step exists
        // without any frame.
        Assert.Equal(new[] { $"start@{startFrame}" }, h.Steps);
        rt.Step(1, 0.1f);
        rt.Step(1, 0.1f);
        Assert.Equal($"frame@{startFrame + 1}", h.Steps[1]);
        // A wait of zero seconds still takes one frame.
        Assert.Equal($"zero@{startFrame + 2}", h.Steps[2]);
        rt.StepUntil(() => h.Steps.Count == 4, "half-second wait", 20, 0.1f);
        // Flag is still false, so five more frames must add no step.
        rt.Step(5, 0.1f);
        Assert.Equal(4, h.Steps.Count);
        h.Flag = true;
        rt.Step(1, 0.1f);
        // One frame carries the sequence past the flag and into the nested iterator, up to its own
        // wait.
        Assert.Equal(new[] { "flag", "nested" }, h.Steps.Skip(4));
        rt.Step(2, 0.1f);
        Assert.Equal("end", h.Steps.Last());
        Assert.False(seq.IsRunning);
    }

    public static TheoryData<string, Action<Host, Sequence>> Enders => new()
    {
        { "stop by handle", (h, s) => h.StopSequence(s) },
        { "stop by name", (h, s) => h.StopSequence("Forever") },
        { "stop all", (h, s) => h.StopAllSequences() },
        { "disable the component", (h, s) => h.Enabled = false },
        { "deactivate the object", (h, s) => h.SceneObject.SetActive(false) },
        { "destroy the object", (h, s) => SceneObject.DestroyImmediate(h.SceneObject) },
    };

    [Theory]
    [MemberData(nameof(Enders))]
    public void A_sequence_ends_when(string why, Action<Host, Sequence> end)
    {
        using var rt = TestRuntimes.CreateEntered();
        var h = new SceneObject("h").AddComponent<Host>();
        // Starting by name is what lets the "stop by name" row find this sequence again.
        var seq = h.StartSequence("Forever");
        rt.Step(2);
        end(h, seq);
        // Counted after the ending action, so a tick in any later frame would show up as a
        // difference.
        var ticks = h.Steps.Count;
        rt.Step(3);
        Assert.False(seq.IsRunning, why);
        Assert.Equal(ticks, h.Steps.Count);
    }

    [Fact]
    public void Re_enabling_does_not_revive_an_ended_sequence()
    {
        using var rt = TestRuntimes.CreateEntered();
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartSequence("Forever");
        h.Enabled = false;
        // Starting had already run one tick; enabling again must not let the iterator continue.
        h.Enabled = true;
        var ticks = h.Steps.Count;
        rt.Step(3);
        Assert.Equal(ticks, h.Steps.Count);
    }
}
