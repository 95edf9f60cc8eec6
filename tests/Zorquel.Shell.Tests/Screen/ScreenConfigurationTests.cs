/*
 * Checks that ScreenConfigurationAOT writes the values authored for the current orientation to its
 * targets and then tells its scripts. Build loads the Panel template through a bundle in the
 * host's folder and places it under a UI root. SetScreen followed by a step then makes
 * UI_AutoAspect lay out, and the configuration follows the orientation. The values must be in
 * place before the scripts are told and before the adapters scale them.
 */
using System.Numerics;
using Velmar.Host;
using static Zorquel.Shell.Tests.Screen.TestUi;

namespace Zorquel.Shell.Tests.Screen;

public sealed class ScreenConfigurationTests
{
    /// <summary>
    /// Holds an entry for nearly every list of the component. Some are incomplete on purpose: the
    /// first anchorPosition has no target, and rotation and anchor have no portrait value. Bar also
    /// has a size adapter, which works on the size written here.
    /// </summary>
    private const string Panel = """
        {
          "name": "Panel",
          "components": {
            "ScreenConfigurationAOT": {
              "anchorPosition": [{}, { "target": "./Text", "value_Portrait": [1, 2], "value_Landscape": [3, 4] }],
              "rotation": [{ "target": "./Text", "value_Landscape": [0, 0, 90] }],
              "glyphon": [{ "target": "./Text", "value_Portrait": "竖", "value_Landscape": "横" }],
              "glyphonAli": [{ "target": "./Text", "value_Portrait": "UpperLeft", "value_Landscape": "LowerRight" }],
              "anchorPreset": [{ "target": "./Text", "value_Portrait": [0.5, 1], "value_Landscape": [0, 0.5] }],
              "localScale": [{ "target": "./Text", "value_Portrait": [1, 1, 1], "value_Landscape": [2, 2, 1] }],
              "size": [{ "target": "./Bar", "value_Portrait": [200, 100], "value_Landscape": [400, 50] }],
              "active": [{ "target": "./Text", "value_Portrait": true, "value_Landscape": false }],
              "position": [{ "target": "./Bar", "value_Portrait": [5, 6, 0], "value_Landscape": [7, 8, 0] }],
              "anchor": [{ "target": "./Fill", "value_Landscape": [0, 0.5], "value2_Landscape": [1, 1] }]
            }
          },
          "children": [
            { "name": "Text", "components": { "Label": {} } },
            { "name": "Fill", "components": { "Image": {} } },
            { "name": "Bar", "components": { "RectangleTransform": {}, "UIAdapterSizeScale": {} } }
          ]
        }
        """;

    [Fact]
    public void Every_list_writes_the_value_of_the_current_orientation() => TestHost.Run(host =>
    {
        var configuration = Build(host);
        var (text, fill, bar) = (Child(configuration, "Text"), Child(configuration, "Fill"), Child(configuration, "Bar"));
        var (label, image) = (text.GetComponent<Label>()!, fill.GetComponent<Image>()!);
        var sprite = new Sprite(null!);
        // Value goes to the slot that isLandscape selects, so portrait is left without a sprite
        // and the image must show none there.
        configuration.spriteSource.Add(new SpriteSourceProperty { target = image, isLandscape = true, Value = sprite });

        host.Step();
        Assert.Equal(
            ("竖", TextAlignment.UpperLeft, true, null),
            (label.Text, label.Alignment, text.SceneObject.Active, image.Sprite));
        Assert.Equal((new Vector2(1, 2), new Vector3(5, 6, 0)), (text.AnchoredPosition, bar.LocalPosition));
        // One preset point sets both anchors and the pivot.
        Assert.All([text.AnchorMin, text.AnchorMax, text.Pivot], point => AssertNear(0.5, 1, point));

        SetScreen(2400, 1080);
        host.Step();
        // The landscape values deactivate Text, and its label still gets the new text and
        // alignment.
        Assert.Equal(
            ("横", TextAlignment.LowerRight, false, sprite),
            (label.Text, label.Alignment, text.SceneObject.Active, image.Sprite));
        Assert.Equal((new Vector2(3, 4), new Vector3(7, 8, 0)), (text.AnchoredPosition, bar.LocalPosition));
        Assert.Equal((new Vector3(0, 0, 90), new Vector3(2, 2, 1)), (text.LocalEulerAngles, text.LocalScale));
        // Of a pair, the first value goes to the lower anchor and the second to the upper one.
        Assert.Equal((new Vector2(0, 0.5f), Vector2.One), (fill.AnchorMin, fill.AnchorMax));
        // The entry without a target is skipped without a word in the log.
        Assert.Empty(host.Log.Errors.Concat(host.Log.Exceptions));
    });

    [Fact]
    public void An_adapter_applies_on_top_of_the_authored_value_after_each_layout() => TestHost.Run(host =>
    {
        var bar = Child(Build(host), "Bar");
        (int, int, double, double)[] turns = [(1080, 2400, 200, 124.94), (2400, 1080, 499.75, 50), (1080, 2400, 200, 124.94)];
        foreach (var (width, height, x, y) in turns)
        {
            SetScreen(width, height);
            host.Step();
            AssertNear(x, y, bar.SizeDelta);
        }

        // Without a new layout the adapter has nothing to handle, so the authored value stands alone.
        ScreenOrientationDetector.Builder.TryUpdate();
        // Gives the adapter a frame in which it would act if it had anything to do.
        host.Step();
        AssertNear(200, 100, bar.SizeDelta);
    });

    [Fact]
    public void Scripts_are_told_after_the_values_are_written() => TestHost.Run(host =>
    {
        var configuration = Build(host);
        var (both, single) = (Element().With<Listener>(), Element().With<SingleListener>());
        // Reads the label at the moment of the call, so the list records whether its text was
        // already written.
        both.Then = () => both.Heard.Add(Child(configuration, "Text").GetComponent<Label>()!.Text);
        // The null and the plain transform, which has no callback, must be passed over without
        // keeping the later entries from being told.
        configuration.script.AddRange([null, Element(), both, single]);

        host.Step();
        SetScreen(2400, 1080);
        host.Step();

        Assert.Equal(["portrait", "竖", "landscape", "横"], both.Heard);
        Assert.Equal(2, single.Calls);
    });

    [Fact]
    public void A_script_added_while_the_scripts_are_told_is_told_the_next_time() => TestHost.Run(host =>
    {
        var configuration = Build(host);
        var (first, added) = (Element().With<Listener>(), Element().With<SingleListener>());
        first.Then = () => configuration.script.Add(added);
        configuration.script.Add(first);

        host.Step();
        Assert.Equal(0, added.Calls);
        SetScreen(2400, 1080);
        host.Step();

        // The second turn tells the entry added in the first and adds it once more. That copy
        // waits as well, so the count is 1 and not 2.
        Assert.Equal((2, 1), (first.Heard.Count, added.Calls));
        // Changing a list during a foreach over it throws, so an empty log shows that the scripts
        // are told in a way that allows additions.
        Assert.Empty(host.Log.Exceptions);
    });

    [Fact]
    public void A_pair_is_the_same_until_one_orientation_gets_a_value_of_its_own()
    {
        // ValueAll and Value2All fill both orientations, so the pair starts out equal.
        var pair = new AnchorProperty { ValueAll = Vector2.One, Value2All = Vector2.UnitX };
        Assert.True(pair.IsSame());

        (pair.Value, pair.Value2) = (Vector2.Zero, Vector2.Zero);
        // The zeros went to portrait only. After the switch, the same properties read the
        // landscape slot, which still has the first values.
        pair.isLandscape = true;
        Assert.Equal((false, Vector2.One, Vector2.UnitX), (pair.IsSame(), pair.Value, pair.Value2));
    }

    private static ScreenConfigurationAOT Build(TestHost host)
    {
        // The root comes first, as the panel needs a canvas above it and a UI_AutoAspect that
        // reacts to the screen.
        var root = Root().SceneObject;
        File.WriteAllText(Path.Combine(host.Folder, "Panel.template.json"), Panel);
        var template = Bundle.FromFolder(host.Folder).Load<Template>("Panel.template.json")!;
        return template.Instantiate(root).GetComponent<ScreenConfigurationAOT>()!;
    }

    /// <summary>
    /// Throws if there is no child of that name or its transform is not a rectangle, so a mistake
    /// in the template shows up here.
    /// </summary>
    private static RectangleTransform Child(Component parent, string name) =>
        (RectangleTransform)parent.SceneObject.FindChild(name)!.Transform;
}
