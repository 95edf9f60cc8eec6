/*
 * Checks how templates and scenes written in JSON become objects with components. Instantiate
 * packs one template into a bundle, loads it and builds it at once, whereas a scene is requested
 * with Scene.LoadAsync and built during a later host.Step, so the scene tests can act between the
 * two. Objects made with new SceneObject belong to the running scene without being held by the
 * test, and SceneObject.Find tells which of them survived. Sample, at the end, is the component
 * through which the order of setting and creating becomes visible.
 */
using System.Numerics;
using static Velmar.Host.Tests.Assets.BundleTests;

namespace Velmar.Host.Tests.Assets;

public sealed class TemplateTests
{
    [Fact]
    public void Fields_and_references_are_set_before_any_component_is_created() => TestHost.Run(host =>
    {
        // The result is dropped but the bundle stays open, and the template below, in a bundle of
        // its own, finds the note through it.
        Open(host, Zip(("Shared/note.txt", "from another bundle")));

        // References come in three forms: "./Child" starts from the object that holds the
        // component, "." is that object, and "Root/Child" starts at the top. A component is found
        // by the full name of its type.
        var root = Instantiate(host, """
            {
              "name": "Root",
              "components": {
                "Velmar.Host.Tests.Assets.Sample": {
                  "Other": "./Child", "Objects": ["Root/Child", "."], "Note": "Shared/note.txt", "_hidden": 7,
                  "Items": [{ "Size": [1, 2], "Access": "Read, Write" }]
                }
              },
              "children": [
                { "name": "Child", "active": false, "components": { "Velmar.Host.Tests.Assets.Sample": { "_hidden": 8 } } }
              ]
            }
            """);

        var sample = root.GetComponent<Sample>()!;
        Assert.Empty(host.Log.Errors);
        // The 8 belongs to the child, which comes later in the text and is inactive. Had the
        // root's component been created before the child's fields were set, this would read -1,
        // the initial value.
        Assert.Equal("7 sees 8", sample.AtCreation);
        Assert.Equal([root.Children[0], root], sample.Objects);
        Assert.Equal("from another bundle"u8, sample.Note!.Bytes);
        Assert.Equal([new Sample.Item { Size = new Vector2(1, 2), Access = FileAccess.ReadWrite }], sample.Items);
        Assert.False(root.Children[0].Active);
    });

    [Fact]
    public void A_transform_keeps_its_values_when_a_later_component_needs_a_rectangle() => TestHost.Run(host =>
    {
        // Image needs a RectangleTransform, so the plain Transform is replaced after its scale has
        // been set, and the scale has to carry over.
        var root = Instantiate(host, """{ "components": { "Transform": { "LocalScale": [2, 3, 1] }, "Image": {} } }""");

        Assert.Equal(new Vector3(2, 3, 1), Assert.IsType<RectangleTransform>(root.Transform).LocalScale);
    });

    [Theory]
    [InlineData("\"Nonesuch\": {}", "Root names the unknown component \"Nonesuch\"")]
    [InlineData("\"Transform\": { \"Colour\": 1 }", "Transform on Root: \"Colour\": there is no such field")]
    [InlineData("\"Transform\": { \"IsAlive\": false }", "\"IsAlive\": there is no such field")]
    [InlineData("\"Transform\": { \"LocalScale\": [1, 2] }", "\"LocalScale\": [1, 2] is not a Vector3")]
    [InlineData("\"Velmar.Host.Tests.Assets.Sample\": { \"Other\": \"Root/Gone\" }", "there is no object at \"Root/Gone\"")]
    [InlineData("\"Velmar.Host.Tests.Assets.Sample\": { \"Note\": \"gone.txt\" }", "bundle has a TextAsset at \"gone.txt\"")]
    public void A_mistake_gets_an_error_line_that_says_which_and_the_rest_is_built(string component, string error) =>
        TestHost.Run(host =>
        {
            var root = Instantiate(
                host, $$"""{ "name": "Root", "components": { {{component}} }, "children": [{ "name": "Child" }] }""");

            // Exactly one line, so a mistake must not set off further errors, and the child after
            // it must still be built.
            Assert.Contains(error, Assert.Single(host.Log.Errors));
            Assert.Single(root.Children);
        });

    [Theory]
    [InlineData(false, "kept new")]
    [InlineData(true, "old kept new")]
    public void A_scene_replaces_all_but_the_persistent_objects_unless_it_is_additive(bool additive, string roots) =>
        TestHost.Run(host =>
        {
            Open(host, Zip(("Scenes/Town.scene.json", """[{ "name": "new" }]""")));
            _ = new SceneObject("old");
            _ = new SceneObject("kept") { Persistent = true };

            // A scene that is not found gives its null at once, without a step.
            Assert.Null(Scene.LoadAsync("Nowhere").Result);
            var loading = Scene.LoadAsync("Town", additive);
            host.Step();

            Assert.True(loading.IsDone);
            // The names are tried in a fixed order and the missing ones drop out, so the text
            // depends on which objects exist and not on their order in the scene.
            Assert.Equal(roots, string.Join(' ', "old kept new".Split(' ').Select(SceneObject.Find).OfType<SceneObject>()));
        });

    [Fact]
    public void A_scene_asked_of_one_bundle_comes_from_it_or_not_at_all() => TestHost.Run(host =>
    {
        // Both bundles have a scene at the same path, so a search through the open bundles could
        // find the wrong one.
        var first = Open(host, Zip(("Town.scene.json", """[{ "name": "first" }]""")))!;
        var second = Open(host, Zip(("Town.scene.json", """[{ "name": "second" }]""")))!;

        Scene.LoadAsync(first, "Town");
        host.Step();
        // Unloading without the assets leaves the built scene standing; only the request after it
        // fails.
        first.Unload(withAssets: false);
        var closed = Scene.LoadAsync(first, "Town");
        var absent = Scene.LoadAsync(second, "Nowhere");
        host.Step();

        Assert.NotNull(SceneObject.Find("first"));
        Assert.Null(SceneObject.Find("second"));
        Assert.Equal((true, null, true, null), (closed.IsDone, closed.Result, absent.IsDone, absent.Result));
        // One line for each of the two failed requests.
        Assert.Equal(2, host.Log.Errors.Length);
    });

    [Fact]
    public void A_scene_whose_bundle_is_unloaded_with_its_assets_before_it_is_built_is_not_built() => TestHost.Run(host =>
    {
        var bundle = Open(host, Zip(("Town.scene.json", """[{ "name": "town" }]""")))!;
        _ = new SceneObject("old");

        var loading = Scene.LoadAsync(bundle, "Town");
        // Falls between the request and the step that would have built the scene.
        bundle.Unload(withAssets: true);
        host.Step();

        Assert.Equal((true, null), (loading.IsDone, loading.Result));
        // This load was not additive, so the old object's survival shows that the running scene is
        // not cleared when its successor cannot be built.
        Assert.Equal((true, false), (SceneObject.Find("old") is not null, SceneObject.Find("town") is not null));
        Assert.Single(host.Log.Errors);
    });

    private static SceneObject Instantiate(TestHost host, string json) =>
        Open(host, Zip(("a.template.json", json)))!.Load<Template>("a.template.json")!.Instantiate();
}

internal sealed class Sample : Component
{
    /// <summary>
    /// The attribute opens a private field to the JSON under its exact name. The -1 tells a field
    /// that was never set from one set to any value used here.
    /// </summary>
    [SceneField]
    private int _hidden = -1;

    public Sample? Other { get; set; }

    public SceneObject[] Objects { get; set; } = [];

    public List<Item> Items { get; set; } = [];

    public TextAsset? Note { get; set; }

    public string AtCreation { get; private set; } = "";

    /// <summary>
    /// Records what was visible at the moment of creation, for the test to read later.
    /// </summary>
    protected override void OnCreate() => AtCreation = $"{_hidden} sees {Other?._hidden}";

    /// <summary>
    /// A record, so that the test can compare items by their values.
    /// </summary>
    internal sealed record Item
    {
        public Vector2 Size { get; set; }

        public FileAccess Access { get; set; }
    }
}
