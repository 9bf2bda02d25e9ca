/*
 * Checks that two runtimes in one process share no state. Both get the same seed but are stepped
 * for different times, and Enter selects which of them the static accessors refer to.
 */
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Core;

public class RuntimeIsolationTests
{
    /// <summary>A per-scene singleton the way game managers are written.</summary>
    public sealed class Manager : Component
    {
        /// <summary>
        /// Resolved through the entered runtime, so the same property gives a different manager
        /// inside a and b.
        /// </summary>
        public static Manager? Instance => Runtime.Current.Services.Find<Manager>();
        protected override void Awake() => Runtime.Services.Set(this);
    }

    [Fact]
    public void Two_runtimes_keep_their_own_singletons_clocks_and_random_draws()
    {
        using var a = TestRuntimes.Create(seed: 5, name: "a");
        using var b = TestRuntimes.Create(seed: 5, name: "b");
        Manager ma, mb;
        using (a.Enter()) ma = new SceneObject("m").AddComponent<Manager>();
        using (b.Enter()) mb = new SceneObject("m").AddComponent<Manager>();
        a.Step(10, 0.1f);
        b.Step(3, 0.1f);
        using (a.Enter())
        {
            Assert.Same(ma, Manager.Instance);
            Assert.Equal(1.0f, GameClock.Time, 3);
        }
        using (b.Enter())
        {
            Assert.Same(mb, Manager.Instance);
            Assert.Equal(0.3f, GameClock.Time, 3);
        }
        // Equal draws after 10 and 3 frames show that neither runtime consumed the other's
        // numbers.
        Assert.Equal(a.Random.Range(0, 1000), b.Random.Range(0, 1000));
        // Both Enter scopes have closed, so no runtime is current.
        Assert.Throws<InvalidOperationException>(() => Runtime.Current);
    }
}
