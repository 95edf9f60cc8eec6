using System.Numerics;

/// <summary>Moves an element outward with the room that the screen has beyond the design.</summary>
public class UIAdapterPosScale : UIAdapterBase
{
    [DisplayFieldName("延展方向(横向/竖向)")]
    public UIAdapterScaleType m_type = UIAdapterScaleType.All;

    /// <inheritdoc cref="UIAdapterFixedScale.ratio"/>
    public float ratio = 1;

    public override string AdapterDesc => "按钮位置比例缩放";

    /// <summary>Stores the ratio and applies the rule at once, whatever the orientation.</summary>
    public void SetRatio(float rt)
    {
        ratio = rt;

        // Before the origin state is saved, the rule would replace the authored position with zero for good.
        if (m_auto is not null && isInited)
        {
            Resize();
        }
    }

    protected override void Resize()
    {
        if (m_auto is { } auto)
        {
            Transform.LocalPosition = m_originPos * new Vector3(auto.Stretch(m_type, ratio), 1);
        }
    }
}
