/// <summary>Resizes an element's rectangle with the room that the screen has beyond the design.</summary>
public class UIAdapterSizeScale : UIAdapterBase
{
    [DisplayFieldName("延展方向(横向/竖向)")]
    public UIAdapterScaleType m_type = UIAdapterScaleType.All;

    /// <inheritdoc cref="UIAdapterFixedScale.ratio"/>
    [DisplayFieldName("缩放比例")]
    public float ratio = 1;

    [DisplayFieldName("保持宽高比")]
    public bool aspectRatio;

    [DisplayFieldName("包含刘海")]
    public bool includeNotch;

    [DisplayFieldName("横屏交换宽高")]
    public bool switchWidthAndHeight;

    public override string AdapterDesc => "区域大小";

    /// <summary>Stores the ratio and applies the rule at once, whatever the orientation.</summary>
    public void Refresh(float _ratio)
    {
        ratio = _ratio;
        if (m_auto is not null)
        {
            Resize();
        }
    }

    protected override void Resize()
    {
        if (m_rt is not null && m_auto is { } auto)
        {
            var factors = auto.Stretch(m_type, ratio, aspectRatio);
            m_rt.SizeDelta = m_originSize * Oriented(includeNotch ? factors * auto.NotchScale : factors, switchWidthAndHeight);
        }
    }
}
