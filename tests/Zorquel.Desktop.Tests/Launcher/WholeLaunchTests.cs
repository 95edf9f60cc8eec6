using System.Drawing;
using System.Text;
using Zorquel.Sandbox;

namespace Zorquel.Desktop.Tests.Launcher;

/// <summary>The real programs in a real window, against real servers.</summary>
public sealed class WholeLaunchTests : IDisposable
{
    private const string Greeting = "Hello from the sandbox's game";

    private readonly VirtualScreen _screen = new(side: 800);
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _screen.Dispose();
        _device.Dispose();
    }

    [Fact]
    public void The_sandbox_goes_from_an_empty_device_to_a_connected_game_and_downloads_nothing_the_second_time()
    {
        using (var first = Start("Zorquel.Sandbox", server: null))
        {
            first.WaitForLine("update count is 6");
            first.WaitForLine(Greeting);
            first.WaitForLine("Record: StartButtonShow");
            first.Window.Click(225, 659);
            first.WaitForLine("Record: StartButtonClick");
            first.WaitForLine("Record: End");
            first.WaitUntil(() => first.Lines.Any(line => line.Contains("The server answered in ")));

            // The game's "turn" button lies under the launch screen, which takes every tap for as long as it is there.
            first.WaitUntil(() =>
            {
                first.Window.Click(225, 473);
                return first.Window.Size.Width == 800;
            });
            EndCleanly(first);
        }

        using var second = Start("Zorquel.Sandbox", server: null);
        second.WaitForLine("update count is 0");
        second.WaitForLine("Record: StartButtonShow");
        second.Window.PressKey("Return");
        second.WaitForLine("Record: End");
        EndCleanly(second);
    }

    [Fact]
    public void A_download_shows_its_percentage_in_the_window()
    {
        const int PercentageColour = 0xFFD878;
        var percentageArea = new Rectangle(165, 730, 120, 28);
        var (configuration, lastBundle) = (new TaskCompletionSource(), new TaskCompletionSource());
        using var deployment = new Deployment
        {
            BeforeAnswer = context => context.Request.Path == "/cdn/base" ? lastBundle.Task : configuration.Task,
        };
        using var program = Start("Zorquel.Desktop", deployment.Address);
        Assert.False(ShowsPercentage());

        configuration.SetResult();
        program.WaitUntil(ShowsPercentage);
        Assert.DoesNotContain(program.Lines, line => line.Contains("Record: CodeLoad"));

        lastBundle.SetResult();
        program.WaitForLine(Greeting);

        bool ShowsPercentage() => program.Window.Screenshot().Cut(percentageArea).Contains(PercentageColour);
    }

    [Fact]
    public void After_a_change_to_the_game_module_the_next_start_downloads_only_that_and_runs_the_new_code()
    {
        Assert.Empty(Directory.GetFiles(RunningProgram.OutputOf("Zorquel.Sandbox"), Path.GetFileName(SandboxPaths.GameModule)));
        using var deployment = new Deployment();
        using (var before = Start("Zorquel.Desktop", deployment.Address))
        {
            before.WaitForLine(Greeting);
            EndCleanly(before);
        }

        string newGreeting = Greeting.ToUpperInvariant();
        byte[] module = File.ReadAllBytes(SandboxPaths.GameModule);
        Encoding.Unicode.GetBytes(newGreeting).CopyTo(module, module.AsSpan().IndexOf(Encoding.Unicode.GetBytes(Greeting)));
        deployment.Publish(GameBundles.Code(module));

        using var after = Start("Zorquel.Desktop", deployment.Address);
        after.WaitForLine("update count is 1");
        after.WaitForLine(newGreeting);
        EndCleanly(after);
    }

    private static void EndCleanly(RunningProgram program)
    {
        program.Send(Signal.Terminate);
        Assert.Equal(0, program.WaitForExit());
        Assert.DoesNotContain(program.Lines, line => line.Contains(" EXCEPTION ") || line.Contains(" ERROR "));
    }

    private RunningProgram Start(string program, string? server) =>
        new(program, _screen, ("ZORQUEL_DATA_DIR", _device.Path), ("ZORQUEL_SERVER", server));
}
