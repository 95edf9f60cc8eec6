/*
 * Loads the shipped launch scene into a TestHost and checks what its authoring must guarantee:
 * references that are set, a cloud that changes the figures' brightness, and buttons that can be
 * pressed on screens of many shapes. Load opens the content and steps the host until the launcher
 * exists; the tests then change its state and step again before they look. Reachability goes
 * through Stage.HitTest, so a button covered by something else fails as well as one outside the
 * safe area.
 */
using System.Numerics;
using Velmar.Host;

namespace Zorquel.Desktop.Tests;

/// <summary>
/// The first scene as it is authored, without a window. No native layer answers, so the launcher stays at its start.
/// </summary>
public sealed class LaunchScreenTests
{
    [Fact]
    public void Every_reference_is_set_and_the_drifting_cloud_dims_and_lights_each_figure() => TestHost.Run(host =>
    {
        var launch = Load(host);
        Assert.Empty(EmptyFields(launch).Concat(EmptyFields(launch.loginData)));

        var seen = launch.renderers.ToDictionary(figure => figure, _ => new List<float>());
        var block = new PropertyBlock();
        // Sampling spans one whole period of the drift, so every figure meets both its brightest
        // and its dimmest moment.
        for (float end = FrameTime.GameTime + launch.cloud.GetComponent<Drift>()!.Period; FrameTime.GameTime < end; host.Step(10))
        {
            foreach (var (figure, brightness) in seen)
            {
                // One block serves all figures, so its value has to be read before the next figure
                // refills it.
                figure.GetPropertyBlock(block);
                brightness.Add(block.GetFloat("_Brightness"));
            }
        }

        Assert.All(seen.Values, brightness => Assert.Equal(0.2, brightness.Max() - brightness.Min(), 0.001));
        Assert.Empty(host.Log.Errors.Concat(host.Log.Exceptions));
    });

    [Theory]
    [InlineData(450, 800, 0)]
    [InlineData(450, 800, 40)]
    [InlineData(1080, 2400, 100)]
    [InlineData(750, 1334, 100)]
    [InlineData(750, 1400, 100)]
    [InlineData(768, 1024, 0)]
    [InlineData(800, 850, 100)]
    public void Buttons_are_reachable_and_the_version_is_in_its_corner_in_both_orientations(int width, int height, int notch) =>
        TestHost.RunUnstarted(host =>
        {
            // The screen has to be set before Start, which is why this test takes an unstarted
            // host.
            host.Options = host.Options with { ScreenSize = (width, height), Notch = notch };
            host.Start();
            var launch = Load(host);
            var login = launch.loginData;
            Button[] buttons = [login.login, login.bbs, login.customerService, login.repair, login.tipBtn, login.btnChangeServer];
            // Both groups are shown together, since a hidden button could not be hit.
            login.btnsRoot.Active = login.startObjs.Active = true;

            // Ending in portrait again shows that turning back restores the layout.
            foreach (bool landscape in new[] { false, true, false })
            {
                UI_AutoAspect.Active!.Landscape = landscape;
                host.Step();
                Assert.All(buttons, AssertReachable);
                var version = launch.version.Transform.WorldMatrix.Translation;
                // The margin is a twenty-fifth of the width, 18 when Display.Width is 450, counted
                // from the safe area's left edge.
                Assert.InRange(version.X, 0, Display.SafeArea.X + (Display.Width / 25));

                launch.ShowSubview();
                launch.oldAppTip.Active = true;
                host.Step();
                AssertReachable(launch.btnAppStore);
                // A point at the very corner hits the subview's background, so the open subview
                // covers the screen. It must be closed again, or it would take the hits meant for
                // the buttons in the next round.
                Assert.Same(launch.subviewBg, ButtonAt(Vector2.One));
                launch.CloseSubview();
            }
        });

    private static Launch Load(TestHost host)
    {
        Bundle.FromFolder(Path.Combine(AppContext.BaseDirectory, "Content"));
        Scene.LoadAsync("Launch.scene.json");
        host.Step(2);
        return Launch.Active!;
    }

    /// <summary>
    /// GetFields returns public fields, inherited ones included; private fields are not checked.
    /// </summary>
    private static IEnumerable<string> EmptyFields(Component component) => component.GetType().GetFields()
        .Where(field => !field.IsStatic && field.GetValue(component) is null).Select(field => field.Name);

    /// <summary>
    /// The hit may be a child such as a label, so the button is sought among its parents. Null
    /// means that no button is there.
    /// </summary>
    private static Button? ButtonAt(Vector2 point) => Stage.HitTest(point)?.SceneObject.GetComponentInParents<Button>();

    private static void AssertReachable(Button button)
    {
        var area = (RectangleTransform)button.Transform;
        // Two opposite corners stand for the whole area, taken one unit inside because a point
        // right on the edge could miss.
        Assert.All([area.Rect.Min + Vector2.One, area.Rect.Max - Vector2.One], corner =>
        {
            var point = Vector2.Transform(corner, area.WorldMatrix);
            Assert.True(Display.SafeArea.Contains(point), $"{button.SceneObject} reaches {point}, outside {Display.SafeArea}.");
            Assert.Same(button, ButtonAt(point));
        });
    }
}
