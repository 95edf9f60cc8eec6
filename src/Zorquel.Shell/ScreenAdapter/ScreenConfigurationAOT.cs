using Velmar.Host;

/// <summary>
/// Writes a screen's authored portrait or landscape values, on its first frame and after every re-layout. The rules of
/// the adapters on the same elements apply on top of those values.
/// </summary>
public class ScreenConfigurationAOT : Component, IScreenOrientationListener
{
    /// <summary>The <see cref="ScreenPropertyType"/> of each host property, by its name.</summary>
    public static readonly Dictionary<string, int> cNames = new()
    {
        [nameof(RectangleTransform.AnchoredPosition)] = ScreenPropertyType.AnchoredPosition,
        [nameof(RectangleTransform.LocalEulerAngles)] = ScreenPropertyType.LocalEulerAngles,
        [nameof(Label.Text)] = ScreenPropertyType.Text,
        [nameof(Label.Alignment)] = ScreenPropertyType.TextAlignment,
        [nameof(RectangleTransform.Pivot)] = ScreenPropertyType.Pivot,
        [nameof(Image.Sprite)] = ScreenPropertyType.Sprite,
        [nameof(RectangleTransform.LocalScale)] = ScreenPropertyType.LocalScale,
        [nameof(RectangleTransform.SizeDelta)] = ScreenPropertyType.SizeDelta,
        [nameof(SceneObject.Active)] = ScreenPropertyType.ActiveSelf,
        [nameof(RectangleTransform.LocalPosition)] = ScreenPropertyType.LocalPosition,
        [nameof(RectangleTransform.AnchorMin)] = ScreenPropertyType.Anchor,
    };

    [InspectorHeader("锚点位置")]
    public List<Vector2Property> anchorPosition = [];

    [InspectorHeader("欧拉角旋转")]
    public List<RotationProperty> rotation = [];

    [InspectorHeader("文本")]
    public List<GlyphonProperty> glyphon = [];

    [InspectorHeader("文本对齐")]
    public List<GlyphonAliProperty> glyphonAli = [];

    [InspectorHeader("锚点")]
    public List<AnchorPresetProperty> anchorPreset = [];

    [InspectorHeader("图片")]
    public List<SpriteSourceProperty> spriteSource = [];

    [InspectorHeader("缩放")]
    public List<LocalScaleProperty> localScale = [];

    [InspectorHeader("大小")]
    public List<SizeProperty> size = [];

    [InspectorHeader("激活")]
    public List<ActiveProperty> active = [];

    [InspectorHeader("位置")]
    public List<PositionProperty> position = [];

    [InspectorHeader("锚点")]
    public List<AnchorProperty> anchor = [];

    /// <summary>Listeners that are told after the values are written.</summary>
    [InspectorHeader("脚本")]
    public List<Component?> script = [];

    /// <summary>The orientation that is being applied.</summary>
    [InspectorHidden]
    public bool isLandscape;

    // The objects whose layout the lists change, as the lists stood at the creation.
    private readonly HashSet<SceneObject> needRestoreGO = [];

    /// <summary>True until the first frame has applied the values.</summary>
    public bool bFirst = true;

    public virtual void OnLandscapeChanged() => FollowScreen();

    public virtual void OnPortraitChanged() => FollowScreen();

    /// <summary>
    /// Restores the adapters, writes the values of <see cref="isLandscape"/>, and re-bases the adapters on them.
    /// </summary>
    public virtual void OnScreenOrientationChange()
    {
        foreach (var adapter in Adapters())
        {
            adapter.RestoreOrigin();
        }

        WriteValues();
        // Walked over a copy: a script that is added while the scripts are told hears the next layout.
        foreach (var listener in script.Where(IsPresent).ToArray())
        {
            ScreenOrientationDetector.Tell(listener, isLandscape);
        }

        foreach (var adapter in Adapters())
        {
            adapter.DoReset(bFirst);
        }
    }

    protected override void OnCreate()
    {
        needRestoreGO.Clear();
        Collect(anchorPosition);
        Collect(anchorPreset);
        Collect(localScale);
        Collect(size);
        Collect(position);
        Collect(anchor);
    }

    protected override void OnFirstFrame()
    {
        ScreenOrientationDetector.Builder.AddListener(this);
        FollowScreen();
        bFirst = false;
    }

    private static bool IsPresent(object? target) => target is Component { IsAlive: true } or SceneObject { IsAlive: true };

    private void FollowScreen()
    {
        isLandscape = UI_AutoAspect.IsLandscape;
        OnScreenOrientationChange();
    }

    private void Collect<T, K>(IEnumerable<BaseProperty<T, K>> items) where T : Component =>
        needRestoreGO.UnionWith(items.Select(item => item.target?.SceneObject).OfType<SceneObject>());

    private IEnumerable<UIAdapterBase> Adapters() =>
        needRestoreGO.Where(IsPresent).SelectMany(element => element.GetComponents<UIAdapterBase>());

    private void WriteValues()
    {
        Write(anchorPosition, (target, value) => target.AnchoredPosition = value);
        Write(rotation, (target, value) => target.LocalEulerAngles = value);
        Write(glyphon, (target, value) => target.Text = value ?? "");
        Write(glyphonAli, (target, value) => target.Alignment = value);
        Write(anchorPreset, (target, value) => target.AnchorMin = target.AnchorMax = target.Pivot = value);
        Write(spriteSource, (target, value) => target.Sprite = value);
        Write(localScale, (target, value) => target.LocalScale = value);
        Write(size, (target, value) => target.SizeDelta = value);
        Write(position, (target, value) => target.LocalPosition = value);
        Write(active, (target, value) => target.Active = value);
        foreach (var item in anchor)
        {
            Write([item], (target, value) => (target.AnchorMin, target.AnchorMax) = (value, item.Value2));
        }
    }

    private void Write<T, K>(IEnumerable<BaseProperty<T, K>> items, Action<T, K?> write)
    {
        foreach (var item in items.Where(item => IsPresent(item.target)))
        {
            item.isLandscape = isLandscape;
            write(item.target!, item.Value);
        }
    }
}
