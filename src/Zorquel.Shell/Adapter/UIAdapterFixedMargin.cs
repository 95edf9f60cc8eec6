/*
 * Shifts an element by the difference between half the usable area and half the design, along the
 * roomy axis only. The base class calls Resize for a new re-layout; LeftOrRight or TopOrBottom
 * then picks the edge from the authored position. That position has to be measured from the
 * screen's centre, as both corners are.
 */
using System.Numerics;

/// <summary>Keeps the authored distance between an element and an edge of the screen.</summary>
public class UIAdapterFixedMargin : UIAdapterBase
{
    [DisplayFieldName("边距方向(横向/竖向)")]
    public UIAdapterScaleType m_type = UIAdapterScaleType.All;

    [DisplayFieldName("距左右")]
    public UIAdapterMarginLRType m_marginLRType = UIAdapterMarginLRType.Auto;

    [DisplayFieldName("距上下")]
    public UIAdapterMarginTBType m_marginTBType = UIAdapterMarginTBType.Auto;

    /// <summary>
    /// Moves the element inward by the notch's size, at the left and top edges only.
    /// </summary>
    [DisplayFieldName("避开刘海")]
    public bool avoidNotch;

    public override string AdapterDesc => "固定边距";

    /// <summary>The side that is set, or else the one on which the position lies.</summary>
    public UIAdapterMarginLRType LeftOrRight(Vector3 position) => (m_marginLRType, position.X) switch
    {
        (not UIAdapterMarginLRType.Auto, _) => m_marginLRType,
        (_, > 0) => UIAdapterMarginLRType.Right,
        (_, < 0) => UIAdapterMarginLRType.Left,
        _ => UIAdapterMarginLRType.None,
    };

    /// <inheritdoc cref="LeftOrRight"/>
    public UIAdapterMarginTBType TopOrBottom(Vector3 position) => (m_marginTBType, position.Y) switch
    {
        (not UIAdapterMarginTBType.Auto, _) => m_marginTBType,
        (_, > 0) => UIAdapterMarginTBType.Top,
        (_, < 0) => UIAdapterMarginTBType.Bottom,
        _ => UIAdapterMarginTBType.None,
    };

    protected override void Resize()
    {
        if (m_auto is not { } auto)
        {
            return;
        }

        // The upper right corner, in design units from the centre: of the usable area, and of the design.
        var edge = new Vector2(auto.uiWidth, auto.uiHeight) / MathF.Min(auto.uiWidthScale, auto.uiHeightScale) * 0.5f;
        var half = auto.ReferenceResolution * 0.5f;

        // Starts from the saved origin, because shifting the current position would add up with
        // each re-layout.
        var position = m_originPos;
        // Where m_type leaves out the roomy axis, neither case matches and the authored position
        // is written back.
        switch (m_type & auto.RoomyAxis)
        {
            case UIAdapterScaleType.Horizontal:
                // With half.X 640 and edge.X 800, an authored 600 goes to 760 on the right,
                // keeping its margin of 40; -600 goes to -760 on the left.
                position.X = LeftOrRight(position) switch
                {
                    UIAdapterMarginLRType.Right => edge.X - (half.X - position.X),
                    UIAdapterMarginLRType.Left => position.X + half.X - edge.X + (avoidNotch ? auto.NotchWidthLeft : 0),
                    _ => position.X,
                };
                break;
            case UIAdapterScaleType.Vertical:
                // Y grows upward, so clearing the notch lowers the value.
                position.Y = TopOrBottom(position) switch
                {
                    UIAdapterMarginTBType.Top => edge.Y - (half.Y - position.Y) - (avoidNotch ? auto.NotchHeight : 0),
                    UIAdapterMarginTBType.Bottom => position.Y + half.Y - edge.Y,
                    _ => position.Y,
                };
                break;
        }

        Transform.LocalPosition = position;
    }
}
