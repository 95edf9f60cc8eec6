/*
 * Checks the override rules by handing CheckAll a made-up assembly that holds just the nested
 * classes a row names. View carries the rules, the classes below it keep or break them, and
 * ViolationIn turns the exception into its message, or null if nothing was thrown.
 */
using System.Reflection;

namespace Zorquel.Shell.Tests.Helper;

public sealed class OverrideCheckTests
{
    /// <summary>
    /// View is put first in each row. BreaksBoth breaks two rules and stands before Intruder, yet
    /// only its missing Open is reported.
    /// </summary>
    [Theory]
    [InlineData(null, typeof(Obedient))]
    [InlineData(null, typeof(InnerBase), typeof(UnderInnerBase))]
    [InlineData("Intruder不能实现Close方法。", typeof(Elsewhere.View), typeof(Intruder))]
    [InlineData("Grandchild必须实现Open方法。", typeof(Obedient), typeof(Grandchild))]
    [InlineData("Intruder不能实现Close方法。", typeof(Intruder))]
    [InlineData("BreaksBoth必须实现Open方法。", typeof(BreaksBoth), typeof(Intruder))]
    public void The_first_broken_rule_of_the_nearest_marked_base_is_reported(string? message, params Type[] classes) =>
        Assert.Equal(message, ViolationIn([typeof(View), .. classes]));

    /// <summary>
    /// View, the marked base, is left out of the list here, so the same class that fails above
    /// raises nothing.
    /// </summary>
    [Fact]
    public void A_class_whose_marked_base_is_in_another_module_is_passed_over() =>
        Assert.Null(ViolationIn([typeof(BreaksBoth)]));

    private static string? ViolationIn(Type[] types) =>
        Record.Exception(() => OverrideCheckClassAttribute.CheckAll(new Module(types)))?.Message;

    private sealed class Module(Type[] types) : Assembly
    {
        public override Type[] GetTypes() => types;
    }

    [OverrideCheckClass]
    private class View
    {
        [MustOverrideFunc]
        protected virtual void Open() { }

        [CantOverrideFunc]
        protected virtual void Close() { }
    }

    private class Obedient : View
    {
        protected override void Open() { }
    }

    /// <summary>
    /// Inherits Open from Obedient but does not declare it, which is not enough: each class below
    /// the marked base needs its own.
    /// </summary>
    private sealed class Grandchild : Obedient;

    private sealed class Intruder : View
    {
        /// <summary>
        /// Not an override, but the check goes by name, so this overload breaks the rule on Close.
        /// </summary>
        public void Close(int unrelatedParameter) { }

        protected override void Open() { }
    }

    private sealed class BreaksBoth : View
    {
        protected override void Close() { }
    }

    /// <summary>
    /// Being marked itself, it is the nearest marked base of UnderInnerBase. Its Open carries no
    /// rule, so UnderInnerBase may leave Open out.
    /// </summary>
    [OverrideCheckClass]
    private class InnerBase : View
    {
        protected override void Open() { }
    }

    private sealed class UnderInnerBase : InnerBase;

    // A marked base of the same name, whose lack of rules must not stand in for the other's.
    private static class Elsewhere
    {
        [OverrideCheckClass]
        public sealed class View;
    }
}
