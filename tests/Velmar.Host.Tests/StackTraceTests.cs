namespace Velmar.Host.Tests;

public sealed class StackTraceTests
{
    [Fact]
    public void A_stack_trace_names_the_source_files_from_the_repository_s_root() => TestHost.Run(_ =>
    {
        var failure = Assert.Throws<InvalidOperationException>(() => new SceneObject("object").Transform.Destroy());

        Assert.Contains(" in src/Velmar.Host/Scenes/Component.cs:line ", failure.StackTrace);
        Assert.Contains(" in tests/Velmar.Host.Tests/StackTraceTests.cs:line ", failure.StackTrace);
    });
}
