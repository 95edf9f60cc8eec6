namespace Zorquel.Desktop.Tests;

/// <summary>Gives each test a virtual screen, and fails it when its program logs an exception or a fault in the scene data.</summary>
public abstract class DesktopTest(VirtualScreen? screen = null) : IDisposable
{
    protected const string Program = "Zorquel.Desktop";

    private readonly VirtualScreen _screen = screen ?? new();
    private RunningProgram? _program;

    public void Dispose()
    {
        string[] lines = _program?.Lines ?? [];
        _program?.Dispose();
        _screen.Dispose();
        Assert.DoesNotContain(lines, line => line.Contains(" EXCEPTION ") || line.Contains(".scene.json"));
    }

    protected VirtualScreen Screen => _screen;

    /// <summary>The program as it ships.</summary>
    protected RunningProgram Start(string size = "450x800", int notch = 0, params (string Name, string? Value)[] environment) =>
        Start(size, notch, hook: null, environment: environment);

    /// <summary>The same program, with the shapes of the test scene in place of its art.</summary>
    protected RunningProgram StartTestScene(
        string size, int notch = 0, bool stuck = false, params (string Name, string? Value)[] environment) =>
        Start(size, notch, Path.Combine(AppContext.BaseDirectory, "Zorquel.Desktop.TestScene.dll"), stuck, environment);

    private RunningProgram Start(
        string size, int notch, string? hook, bool stuck = false, params (string Name, string? Value)[] environment) =>
        _program = new RunningProgram(
            Program,
            _screen,
            [
                ("ZORQUEL_SCREEN", size),
                ("ZORQUEL_NOTCH", $"{notch}"),
                ("DOTNET_STARTUP_HOOKS", hook),
                ("TEST_SCENE_STUCK", stuck ? "1" : null),
                .. environment,
            ]);
}
