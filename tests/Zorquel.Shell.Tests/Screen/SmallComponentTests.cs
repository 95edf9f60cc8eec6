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

        Assert.Equal(0, empty.BuildMesh().VertexCount);
        Assert.Same(empty, Stage.HitTest(Display.Size / 2));
    });

    [Fact]
    public void Each_scrolling_image_gets_a_material_of_its_own_once() => TestHost.Run(host =>
    {
        var shared = new Material { Shader = "scroll" };
        Image[] images = [.. new[] { 1, 2 }.Select(_ => Element().With<Image>(image => image.Material = shared))];
        var first = images[0].With<ImageScroll>(scroll => scroll.speedX = 1);
        images[1].With<ImageScroll>(scroll => scroll.speedY = 2);
        var imageless = Element().With<ImageScroll>();
        host.Step();
        first.speedX = 9;
        host.Step();

        Assert.Equal(
            [("scroll", 1f, 0f), ("scroll", 0f, 2f), ("scroll", 0f, 0f)],
            images.Select(image => image.Material).Append(shared)
                .Select(material => (material.Shader, material.GetFloat("_ScrollSpeedX"), material.GetFloat("_ScrollSpeedY"))));
        Assert.False(imageless.Enabled);
    });
}
