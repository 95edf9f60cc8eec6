/*
 * Checks two small components, EmptyUI and ImageScroll, through the mesh, hit test and materials
 * they produce.
 */
using Velmar.Host;
using static Zorquel.Shell.Tests.Screen.TestUi;

namespace Zorquel.Shell.Tests.Screen;

public sealed class SmallComponentTests
{
    [Fact]
    public void An_empty_graphic_draws_nothing_but_takes_touches() => TestHost.Run(host =>
    {
        Root();
        var empty = Element().With<EmptyUI>(graphic => graphic.Color = Color.Black);

        Assert.True(empty.BuildMesh().Quads.IsEmpty);
        // The element lies at the middle of the root, so the centre of the screen hits it. Its
        // opaque colour shows that a missing mesh is not due to transparency.
        Assert.Same(empty, Stage.HitTest(Display.Size / 2));
    });

    [Fact]
    public void Each_scrolling_image_gets_a_material_of_its_own_once() => TestHost.Run(host =>
    {
        var shared = new Material();
        shared.SetInt("_Cull", 2);
        Image[] images = [.. new[] { 1, 2 }.Select(_ => Element().With<Image>(image => image.Material = shared))];
        var first = images[0].With<ImageScroll>(scroll => scroll.speedX = 1);
        images[1].With<ImageScroll>(scroll => scroll.speedY = 2);
        var imageless = Element().With<ImageScroll>();
        host.Step();
        // Comes after the material was made, and the expected speed stays 1.
        first.speedX = 9;
        host.Step();

        // Both copies keep the _Cull of the shared material, while the shared one gets no speed.
        Assert.Equal(
            [(2, 1f, 0f), (2, 0f, 2f), (2, 0f, 0f)],
            images.Select(image => image.Material).Append(shared)
                .Select(used => (used.GetInt("_Cull"), used.GetFloat("_ScrollSpeedX"), used.GetFloat("_ScrollSpeedY"))));
        Assert.False(imageless.Enabled);
    });
}
