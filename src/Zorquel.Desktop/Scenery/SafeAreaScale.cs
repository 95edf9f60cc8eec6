namespace Zorquel.Desktop;

/// <summary>
/// Shrinks a group until the design fits below the notch. The adaptation only moves the UI root down, which is not enough
/// on a screen that has no height to spare.
/// </summary>
public sealed class SafeAreaScale : UIAdapterBase
{
    public override string AdapterDesc => "缩小到安全区内";

    protected override void Resize()
    {
        if (m_auto is { } auto)
        {
            Transform.LocalScale = m_originScale
                * (Math.Min(auto.uiWidthScale, auto.uiHeightScale) / Math.Min(auto.screenWidthScale, auto.screenHeightScale));
        }
    }
}
