using System.Numerics;

namespace Velmar.Host.Tests.UI;

public sealed class PaintTests
{
    [Theory]
    [InlineData(100, 9, 10)]
    [InlineData(10, 6, 5)]
    public void A_border_keeps_its_corners_square_and_shrinks_them_only_for_want_of_room(int height, int quads, int corner) =>
        TestHost.Run(_ =>
        {
            var image = Ui.Canvas().Add<Image>();
            (image.Sprite, image.Border) = (new Sprite(Ui.Picture(40, 40)), new Vector4(10));
            image.RectangleTransform.SizeDelta = new Vector2(200, height);

            var mesh = image.BuildMesh().Quads.ToArray();

            Assert.Equal(quads, mesh.Length);
            Assert.Equal(200 * height, mesh.Sum(quad => quad.Area.Width * quad.Area.Height));
            Assert.Equal(
                new Quad(new Rect(-100, -height / 2, corner, corner), new Rect(0, 0, 0.25f, 0.25f), Color.White), mesh[0]);
        });

    [Fact]
    public void A_figure_is_drawn_in_tree_order_in_its_pose_with_its_override_and_its_block() => TestHost.Run(host =>
    {
        var canvas = Ui.Canvas();
        canvas.Add<Image>();
        var figure = canvas.Add<AnimatedFigure>();
        canvas.Add<Image>();
        figure.AtlasMaterial = new Material { MainTexture = Ui.Picture(100, 100) };
        figure.Parts.Add(new FigurePart { Region = new Rect(50, 0, 50, 25), Position = new Vector2(5, 0), Bob = 8, Period = 1 });
        var own = figure.MaterialOverride[figure.AtlasMaterial] = new Material(figure.AtlasMaterial);
        own.SetFloat("_Brightness", 2);
        var block = new PropertyBlock();
        block.SetFloat("_Brightness", 1.25f);
        figure.GetComponent<Renderer>()!.SetPropertyBlock(block);
        block.SetFloat("_Brightness", 3);

        host.Step(TimeSpan.FromSeconds(0.25));
        var drawn = Ui.Paint()[1];

        Assert.Equal((own, 1.25f), (drawn.Surface.Material, drawn.Surface.GetFloat("_Brightness", 1)));
        Assert.Equal([new Quad(new Rect(-25, -12.5f, 50, 25), new Rect(0.5f, 0.75f, 0.5f, 0.25f), Color.White)], drawn.Quads);
        Ui.AssertNear(Ui.Middle + new Vector2(5, 8), drawn.Matrix.Translation);
    });

    [Fact]
    public void A_failing_mesh_step_costs_only_its_own_graphic() => TestHost.Run(host =>
    {
        var canvas = Ui.Canvas();
        canvas.Add<Broken>();
        canvas.Add<Image>();

        Assert.Single(Ui.Paint());
        Assert.Single(host.Log.Exceptions);
    });

    private sealed class Broken : Graphic
    {
        protected override void OnPopulateMesh(Mesh mesh) => throw new InvalidOperationException();
    }
}
