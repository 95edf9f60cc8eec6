using System.Numerics;
using Velmar.Host;

/// <summary>An anchored position.</summary>
public class Vector2Property : BaseProperty<RectangleTransform, Vector2>;

/// <summary>Local Euler angles.</summary>
public class RotationProperty : BaseProperty<Transform, Vector3>;

/// <summary>A label's text.</summary>
public class GlyphonProperty : BaseProperty<Label, string>;

/// <summary>A label's alignment.</summary>
public class GlyphonAliProperty : BaseProperty<Label, TextAlignment>;

/// <summary>One point for both anchors and the pivot.</summary>
public class AnchorPresetProperty : BaseProperty<RectangleTransform, Vector2>;

public class SpriteSourceProperty : BaseProperty<Image, Sprite>;

public class LocalScaleProperty : BaseProperty<RectangleTransform, Vector3>;

/// <summary>A size delta.</summary>
public class SizeProperty : BaseProperty<RectangleTransform, Vector2>;

public class ActiveProperty : BaseProperty<SceneObject, bool>;

/// <summary>A local position.</summary>
public class PositionProperty : BaseProperty<Transform, Vector3>;

/// <summary>The anchor minimum, with the anchor maximum as a second pair.</summary>
public class AnchorProperty : BaseProperty<RectangleTransform, Vector2>
{
    [SceneField, DisplayFieldName("竖屏")]
    protected Vector2 value2_Portrait;

    [SceneField, DisplayFieldName("横屏")]
    protected Vector2 value2_Landscape;

    public Vector2 Value2
    {
        get => isLandscape ? value2_Landscape : value2_Portrait;
        set => (isLandscape ? ref value2_Landscape : ref value2_Portrait) = value;
    }

    public Vector2 Value2All
    {
        set => value2_Portrait = value2_Landscape = value;
    }
}
