/*
 * Checks Startup.Run, which calls the static methods marked RunAtStartup on the types it is given.
 * The nested classes are its inputs: some hooks record their run in a static list or flag, others
 * cannot be called alone or throw. What has run is remembered between calls, so a test can see the
 * first run of a hook class only once.
 */
using Xunit;

namespace Engine.Tests.Core;

public sealed class StartupTests
{
    private static class Hooks
    {
        public static readonly List<string> ran = new();

        [RunAtStartup] public static void First() => ran.Add("First");
        /// <summary>
        /// Private, to show that a hook need not be public.
        /// </summary>
        [RunAtStartup] private static void Second() => ran.Add("Second");
        public static void Unmarked() => ran.Add("Unmarked");
    }

    private static class LaterHooks
    {
        [RunAtStartup] public static void Third() => Hooks.ran.Add("Third");
    }

    private sealed class InstanceHook
    {
        [RunAtStartup] public void Hook() { }
    }

    private static class ArgumentHook
    {
        public static bool ran;
        /// <summary>
        /// Stands before the faulty hook, so checking each method only just before its call would
        /// set ran and fail the test.
        /// </summary>
        [RunAtStartup] public static void Fine() => ran = true;
        [RunAtStartup] public static void Hook(int value) { }
    }

    [Fact]
    public void Marked_methods_run_once_in_declaration_order_and_a_later_call_runs_only_new_ones()
    {
        Startup.Run(new[] { typeof(Hooks) });
        Startup.Run(new[] { typeof(Hooks), typeof(LaterHooks) });
        Startup.Run(new[] { typeof(LaterHooks), typeof(Hooks) });
        Assert.Equal(new[] { "First", "Second", "Third" }, Hooks.ran);
    }

    [Theory]
    [InlineData(typeof(InstanceHook), "InstanceHook.Hook")]
    [InlineData(typeof(ArgumentHook), "ArgumentHook.Hook")]
    public void A_method_that_cannot_run_alone_is_refused_before_anything_runs(Type type, string name)
    {
        var e = Assert.Throws<InvalidOperationException>(() => Startup.Run(new[] { type }));
        Assert.Contains(name, e.Message);
        Assert.False(ArgumentHook.ran);
    }

    [Fact]
    public void A_failing_method_reaches_the_caller()
    {
        // Assert.Throws wants the exact type, so an exception wrapped by reflection in a
        // TargetInvocationException would fail here.
        Assert.Throws<FormatException>(() => Startup.Run(new[] { typeof(FailingHook) }));
    }

    private static class FailingHook
    {
        [RunAtStartup] public static void Hook() => throw new FormatException("bad setting");
    }
}
