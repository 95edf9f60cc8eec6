using System.Numerics;

/// <summary>Scales an element with the room that the screen has beyond the design.</summary>
public class UIAdapterFixedScale : UIAdapterBase
{
    [DisplayFieldName("延展方向(横向/竖向)")]
    public UIAdapterScaleType m_type = UIAdapterScaleType.All;

    /// <summary>The power to which the factor is raised: 0 changes nothing, 1 follows the screen in full.</summary>
    [DisplayFieldName("缩放比例")]
    public float ratio = 1;

    [DisplayFieldName("保持宽高比")]
    public bool aspectRatio;

    [DisplayFieldName("横屏交换宽高")]
    public bool switchWidthAndHeight;

    public override string AdapterDesc => "区域缩放";

    protected override void Resize()
    {
        if (m_auto is { } auto)
        {
            var factors = Oriented(auto.Stretch(m_type, ratio, aspectRatio), switchWidthAndHeight);
            Transform.LocalScale = m_originScale * new Vector3(factors, 1);
        }
    }
}
