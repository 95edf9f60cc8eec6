using System.Numerics;
using Velmar.Host;

// The results of the last re-layout. UI_AutoAspectHandlerAOT says what each of them means.
public sealed partial class UI_AutoAspect
{
    public float uiWidthScale => handler.uiWidthScale;

    public float uiHeightScale => handler.uiHeightScale;

    public float screenWidthScale => handler.screenWidthScale;

    public float screenHeightScale => handler.screenHeightScale;

    public int uiWidth => handler.uiWidth;

    public int uiHeight => handler.uiHeight;

    public int screenWidth => handler.screenWidth;

    public int screenHeight => handler.screenHeight;

    public int uiDesignWidth => handler.uiDesignWidth;

    public int uiDesignHeight => handler.uiDesignHeight;

    public int screenDesignWidth => handler.screenDesignWidth;

    public int screenDesignHeight => handler.screenDesignHeight;

    public float NotchScaleWidth => handler.notchScaleWidth;

    public float NotchScaleHeight => handler.notchScaleHeight;

    public float NotchHeight => handler.notchHeight;

    public float NotchWidthLeft => handler.notchWidthLeft;

    public float OriginWidth => originWidth;

    public float OriginHeight => originHeight;

    /// <summary>The rectangle of the canvas scaler's object; empty without a scaler.</summary>
    public Rect CanvasRect => (canvasScaler?.Transform as RectangleTransform)?.Rect ?? default;

    /// <summary>The design resolution of the current orientation.</summary>
    internal Vector2 ReferenceResolution => canvasScaler?.ReferenceResolution ?? default;

    internal Vector2 NotchScale => new(NotchScaleWidth, NotchScaleHeight);

    /// <summary>The axis on which the screen has more room than the design; the vertical one when they match.</summary>
    internal UIAdapterScaleType RoomyAxis =>
        uiWidthScale > uiHeightScale ? UIAdapterScaleType.Horizontal : UIAdapterScaleType.Vertical;
}
