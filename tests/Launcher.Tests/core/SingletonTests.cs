using Launcher.Logging;
using Engine;

public class SingletonTests
{
    public sealed class Counted : Singleton<Counted>
    {
        /// <summary>
        /// Counts for the whole process, so the expected 1 holds only while no other test
        /// constructs this type differently.
        /// </summary>
        public static int Built;
        private Counted()
        {
            Interlocked.Increment(ref Built);
            // Widen the window in which concurrent first reads overlap.
            Thread.SpinWait(200_000);
        }
    }

    /// <summary>
    /// Does not derive from Singleton, which shows that Instance also works for an unrelated class
    /// with a private constructor.
    /// </summary>
    public sealed class Failing
    {
        public static int Tries;
        private Failing()
        {
            Interlocked.Increment(ref Tries);
            throw new InvalidOperationException("broken " + Tries);
        }
    }

    public sealed class NoDefault
    {
        public NoDefault(int x) { _ = x; }
    }

    [Fact]
    public void Twenty_concurrent_first_reads_share_one_construction()
    {
        // Holds all twenty threads until the last one arrives, so that their first reads start as
        // close together as possible.
        using var gate = new Barrier(20);
        var seen = new Counted[20];
        var threads = Enumerable.Range(0, 20).Select(i => new Thread(() =>
        {
            gate.SignalAndWait();
            seen[i] = Singleton<Counted>.Instance;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(1, Counted.Built);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Same(seen[0], Counted.Instance);
    }

    [Fact]
    public void A_failed_construction_is_remembered()
    {
        var first = Assert.Throws<InvalidOperationException>(() => Singleton<Failing>.Instance);
        var second = Assert.Throws<InvalidOperationException>(() => Singleton<Failing>.Instance);
        // The message contains the number of the attempt, so a second construction would say
        // "broken 2". The exception also arrives as it was thrown, without a reflection wrapper.
        Assert.Equal("broken 1", first.Message);
        Assert.Same(first, second);
        Assert.Equal(1, Failing.Tries);
    }

    [Fact]
    public void A_type_without_an_argumentless_constructor_fails_every_read()
    {
        var first = Assert.Throws<MissingMethodException>(() => Singleton<NoDefault>.Instance);
        // The same exception object comes back, so the failure is stored even when no constructor
        // could be run at all.
        Assert.Same(first, Assert.Throws<MissingMethodException>(() => Singleton<NoDefault>.Instance));
    }
}

public class MonoSingletonManagerTests
{
    public sealed class Probe : MonoSingletonManager<Probe>
    {
        /// <summary>
        /// Exposes the stored field directly, since GetInstance would search again and hide that it
        /// had been cleared.
        /// </summary>
        public static Probe? Stored => instance;
        public static void Forget() => instance = null;
    }

    /// <summary>
    /// The stored component is static and would survive from the previous test, so it is dropped
    /// after the engine has been started afresh.
    /// </summary>
    public MonoSingletonManagerTests()
    {
        EngineRuntime.Start();
        Probe.Forget();
    }

    [Fact]
    public void Finds_a_component_once_one_exists()
    {
        Assert.Null(Probe.GetInstance());
        var probe = new SceneObject("p").AddComponent<Probe>();
        Assert.Same(probe, Probe.GetInstance());
        Assert.Same(probe, Probe.Stored);
    }

    [Fact]
    public void Destroying_any_component_of_the_class_clears_the_stored_one()
    {
        var kept = new SceneObject("a").AddComponent<Probe>();
        var other = new SceneObject("b").AddComponent<Probe>();
        Assert.Same(kept, Probe.GetInstance());

        // The destroyed component is not the stored one, yet the stored reference is cleared. The
        // next GetInstance searches again and finds the component that is still there.
        SceneObject.DestroyImmediate(other);
        Assert.Null(Probe.Stored);
        Assert.Same(kept, Probe.GetInstance());

        SceneObject.DestroyImmediate(kept);
        Assert.Null(Probe.GetInstance());
    }

    [Fact]
    public void An_inactive_component_is_not_found()
    {
        var obj = new SceneObject("off");
        obj.AddComponent<Probe>();
        // Deactivating the object is enough to hide its component from the search, though it still
        // exists.
        obj.SetActive(false);
        Assert.Null(Probe.GetInstance());
    }
}
