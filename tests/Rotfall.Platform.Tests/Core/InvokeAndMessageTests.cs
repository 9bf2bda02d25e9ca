/*
 * Checks calls made by method name: delayed and repeating invokes, which run as virtual time is
 * stepped, and messages, whose effect shows as soon as SendMessage returns. Target and
 * OtherReceiver only count or add up what reaches them, so a test reads their fields to see how
 * often a name was called.
 */
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Core;

public class InvokeAndMessageTests
{
    public sealed class Target : Component
    {
        public int Ended;
        public int Ticks;
        public float Damage;
        public int Pings;

        /// <summary>
        /// Private, so the invoke tests also show that a name lookup finds non-public methods.
        /// </summary>
        private void WaitToEndGame() => Ended++;
        public void Tick() => Ticks++;
        public void ApplyDamage(float amount) => Damage += amount;
        public void Ping() => Pings++;
    }

    public sealed class OtherReceiver : Component
    {
        public float Damage;
        public void ApplyDamage(float amount) => Damage += amount;
    }

    [Fact]
    public void Invoke_runs_the_named_method_once_after_the_delay()
    {
        using var rt = TestRuntimes.CreateEntered();
        var t = new SceneObject("t").AddComponent<Target>();
        t.Invoke("WaitToEndGame", 3f);
        Assert.True(t.IsInvoking("WaitToEndGame"));
        // 29 steps make 2.9 s, just short of the delay; two more make 3.1 s, which avoids testing
        // on the rounded 3.0 s edge.
        rt.Step(29, 0.1f);
        Assert.Equal(0, t.Ended);
        rt.Step(2, 0.1f);
        Assert.Equal(1, t.Ended);
        Assert.False(t.IsInvoking());
        rt.Step(40, 0.1f);
        Assert.Equal(1, t.Ended);
    }

    [Fact]
    public void Repeating_invoke_runs_until_cancelled_and_cancel_is_per_name()
    {
        using var rt = TestRuntimes.CreateEntered();
        var t = new SceneObject("t").AddComponent<Target>();
        t.InvokeRepeating("Tick", 0.5f, 1f);
        t.Invoke("WaitToEndGame", 10f);
        // Ticks fall due at 0.5, 1.5 and 2.5 s. The next is due at 3.5 s, right at the end of
        // these 35 steps, and is expected not to have run yet.
        rt.Step(35, 0.1f);
        Assert.Equal(3, t.Ticks);
        t.CancelInvoke("Tick");
        Assert.True(t.IsInvoking("WaitToEndGame"));
        rt.Step(30, 0.1f);
        Assert.Equal(3, t.Ticks);
        t.CancelInvoke();
        rt.Step(100, 0.1f);
        Assert.Equal(0, t.Ended);
    }

    [Fact]
    public void Destroying_the_component_cancels_its_invokes_and_unknown_names_are_refused()
    {
        using var rt = TestRuntimes.CreateEntered();
        var t = new SceneObject("t").AddComponent<Target>();
        t.Invoke("WaitToEndGame", 0.5f);
        t.Invoke("NoSuchMethod", 0.1f);
        Assert.False(t.IsInvoking("NoSuchMethod"));
        SceneObject.Destroy(t.SceneObject);
        rt.Step(10, 0.1f);
        Assert.Equal(0, t.Ended);
    }

    [Fact]
    public void SendMessage_reaches_every_component_with_the_method()
    {
        using var rt = TestRuntimes.CreateEntered();
        var o = new SceneObject("o");
        var a = o.AddComponent<Target>();
        var b = o.AddComponent<OtherReceiver>();
        o.SendMessage("ApplyDamage", 10f);
        o.SendMessage("Ping");
        o.SendMessage("Nobody", 1);
        // An argument of the wrong type is dropped without an exception, so both damage totals
        // stay at 10.
        o.SendMessage("ApplyDamage", "wrong type");
        Assert.Equal(10f, a.Damage);
        Assert.Equal(10f, b.Damage);
        Assert.Equal(1, a.Pings);
    }
}
