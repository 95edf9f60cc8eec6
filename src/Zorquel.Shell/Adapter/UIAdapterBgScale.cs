using System.Numerics;

/// <summary>Scales a background until it fills the screen; what sticks out is cut off by the screen's edges.</summary>
public class UIAdapterBgScale : UIAdapterBase
{
    [MultiEnum]
    public BgScaleType m_type = BgScaleType.keepAspect;

    [DisplayFieldName("横屏交换宽高")]
    public bool switchWidthAndHeight;

    [Flags]
    public enum BgScaleType
    {
        keepAspect = 1,

        /// <summary>An element that was authored larger than the design is scaled that much less.</summary>
        useActualSize = 2,

        includeNotch = 4,
    }

    public override string AdapterDesc => "充满全屏，剪裁多余";

    protected override void Resize()
    {
        if (m_auto is not { } auto)
        {
            return;
        }

        int axis = auto.RoomyAxis == UIAdapterScaleType.Horizontal ? 0 : 1;
        var factors = auto.Stretch(UIAdapterScaleType.All, ratio: 1);
        if (m_type.HasFlag(BgScaleType.useActualSize) && m_rt is not null)
        {
            float reference = auto.ReferenceResolution[axis];
            float actual = m_originSize[axis] * m_originScale[axis];
            factors[axis] *= reference < actual ? reference / actual : 1;
        }

        if (m_type.HasFlag(BgScaleType.keepAspect))
        {
            factors = new Vector2(factors[axis]);
        }

        if (m_type.HasFlag(BgScaleType.includeNotch))
        {
            factors *= auto.NotchScale;
        }

        Transform.LocalScale = m_originScale * new Vector3(Oriented(factors, switchWidthAndHeight), 1);
    }
}
