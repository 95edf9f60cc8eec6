using System.Numerics;

/// <summary>
/// Keeps an element at the canvas centre when a notch moves the UI root, and may give it the whole screen's size.
/// </summary>
public class UIAdapterScreen : UIAdapterBase
{
    [DisplayFieldName("适配类型")]
    public UIAdapterScreenType m_type = UIAdapterScreenType.Center;

    public override string AdapterDesc => "绑定Canvas中心和大小";

    protected override void Resize()
    {
        if (m_auto is not { } auto)
        {
            return;
        }

        Transform.LocalPosition = m_originPos - auto.Transform.LocalPosition;
        if (m_type == UIAdapterScreenType.CenterAndSize)
        {
            m_rt?.SizeDelta = new Vector2(auto.screenDesignWidth, auto.screenDesignHeight);
        }
    }
}
