/// <summary>The kinds of property that can differ between the orientations.</summary>
public static class ScreenPropertyType
{
    public const int AnchoredPosition = 1;
    public const int LocalEulerAngles = 2;
    public const int Text = 3;
    public const int TextAlignment = 4;
    public const int Pivot = 5;
    public const int Sprite = 6;
    public const int LocalScale = 7;
    public const int SizeDelta = 8;
    public const int ActiveSelf = 9;
    public const int LocalPosition = 10;
    public const int Anchor = 11;
}
