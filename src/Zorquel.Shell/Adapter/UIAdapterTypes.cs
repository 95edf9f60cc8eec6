/// <summary>The orientations in which an adapter's rule applies.</summary>
[Flags]
public enum UIAdapterOrientationType
{
    Portrait = 1,
    Landscape = 2,
    All = 3,
}

/// <summary>The axes along which an adapter's rule applies.</summary>
[Flags]
public enum UIAdapterScaleType
{
    Horizontal = 1,
    Vertical = 2,
    All = 3,
}

public enum UIAdapterMarginLRType
{
    Auto = 0,
    Left = 1,
    Right = 2,
    None = 3,
}

public enum UIAdapterMarginTBType
{
    Auto = 0,
    Top = 1,
    Bottom = 2,
    None = 3,
}

public enum UIAdapterScreenType
{
    Center = 0,
    CenterAndSize = 1,
}
