using System.Numerics;
using Velmar.Host;

/// <summary>An anchored position.</summary>
[Serializable]
public class Vector2Property : BaseProperty<RectangleTransform, Vector2>;

/// <summary>Local Euler angles.</summary>
[Serializable]
public class RotationProperty : BaseProperty<Transform, Vector3>;

/// <summary>A label's text.</summary>
[Serializable]
public class GlyphonProperty : BaseProperty<Label, string>;

/// <summary>A label's alignment.</summary>
[Serializable]
public class GlyphonAliProperty : BaseProperty<Label, TextAlignment>;

/// <summary>One point for both anchors and the pivot.</summary>
[Serializable]
public class AnchorPresetProperty : BaseProperty<RectangleTransform, Vector2>;

[Serializable]
public class SpriteSourceProperty : BaseProperty<Image, Sprite>;

[Serializable]
public class LocalScaleProperty : BaseProperty<RectangleTransform, Vector3>;

/// <summary>A size delta.</summary>
[Serializable]
public class SizeProperty : BaseProperty<RectangleTransform, Vector2>;

[Serializable]
public class ActiveProperty : BaseProperty<SceneObject, bool>;

/// <summary>A local position.</summary>
[Serializable]
public class PositionProperty : BaseProperty<Transform, Vector3>;

/// <summary>The anchor minimum, with the anchor maximum as a second pair.</summary>
[Serializable]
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
