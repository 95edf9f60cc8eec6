using Velmar.Host;

/// <summary>A target with one value for portrait and one for landscape.</summary>
public class BaseProperty<T, K>
{
    /// <summary>Which of the two <see cref="Value"/> reads and writes.</summary>
    [InspectorHidden]
    public bool isLandscape;

    [DisplayFieldName("目标")]
    public T? target;

    [SceneField, DisplayFieldName("竖屏")]
    protected K? value_Portrait;

    [SceneField, DisplayFieldName("横屏")]
    protected K? value_Landscape;

    public K? Value
    {
        get => isLandscape ? value_Landscape : value_Portrait;
        set => (isLandscape ? ref value_Landscape : ref value_Portrait) = value;
    }

    public virtual K? ValueAll
    {
        set => value_Portrait = value_Landscape = value;
    }

    public bool IsSame() => EqualityComparer<K>.Default.Equals(value_Portrait, value_Landscape);
}
