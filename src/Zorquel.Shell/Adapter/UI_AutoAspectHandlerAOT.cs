using System.Numerics;
using Velmar.Host;
using static System.FormattableString;

/// <summary>The re-layout computation and its results. Game code may register a subclass with rules of its own.</summary>
public class UI_AutoAspectHandlerAOT
{
    /// <summary>A re-layout is wanted even though the screen's size has not changed.</summary>
    public bool isDirty = true;

    /// <summary>The usable area in pixels: the screen, less a top inset in portrait.</summary>
    public int uiWidth, uiHeight;

    /// <summary>The screen's size in pixels.</summary>
    public int screenWidth, screenHeight;

    /// <summary>The size in pixels over the design size of the current orientation.</summary>
    public float uiWidthScale, uiHeightScale, screenWidthScale, screenHeightScale;

    /// <summary>The size in design units.</summary>
    public int uiDesignWidth, uiDesignHeight, screenDesignWidth, screenDesignHeight;

    /// <summary>How far a full-screen element is stretched to reach under the inset too; 1 without one.</summary>
    public float notchScaleWidth, notchScaleHeight;

    /// <summary>A top inset in design units, for replacement computations: this one moves the whole UI down instead.</summary>
    public float notchHeight;

    /// <summary>The left inset in design units, in landscape.</summary>
    public float notchWidthLeft;

    private bool isLandscape;

    /// <summary>
    /// One re-layout. It counts, and the orientation listeners are told, unless the screen has no size or is still turning;
    /// when it follows a layout of the same call that told them, they are not told again.
    /// </summary>
    public virtual void Resize(UI_AutoAspect ins)
    {
        isDirty = false;
        uiWidth = screenWidth = Display.Width;
        uiHeight = screenHeight = Display.Height;
        uiWidthScale = uiHeightScale = screenWidthScale = screenHeightScale = 1;
        if (uiWidth == 0 || uiHeight == 0)
        {
            return;
        }

        notchScaleWidth = notchScaleHeight = 1;
        notchWidthLeft = 0;
        ins.Transform.LocalPosition = Vector3.Zero;

        isLandscape = uiWidth > uiHeight;
        var design = isLandscape
            ? new Vector2(ins.originHeight, ins.originWidth)
            : new Vector2(ins.originWidth, ins.originHeight);

        var safe = Display.SafeArea;
        if (safe.Y > 0 || safe.X > 0 || safe.Width < uiWidth || safe.Height < uiHeight)
        {
            // For a moment during a rotation the safe area still describes the other orientation. A notch can give that
            // shape to the true safe area of a nearly square screen too, but that one lies within the screen.
            if ((safe.Width - safe.Height) * (uiWidth - uiHeight) < 0 && (safe.Max.X > uiWidth || safe.Max.Y > uiHeight))
            {
                isDirty = true;
                return;
            }

            AvoidNotch(safe, design, ins.Transform);
        }

        ins.canvasScaler?.ReferenceResolution = design;
        Measure(design);
        ins.m_refreshTimes++;
        ins.TellListeners();

        LogSize("ui", (uiWidth, uiHeight), (uiDesignWidth, uiDesignHeight), (uiWidthScale, uiHeightScale));
        LogSize(
            "screen",
            (screenWidth, screenHeight),
            (screenDesignWidth, screenDesignHeight),
            (screenWidthScale, screenHeightScale));
    }

    private static void LogSize(string area, (int X, int Y) pixels, (int X, int Y) design, (double X, double Y) scale) =>
        Log.Info(Invariant($"{area}尺寸 【真实：{pixels.X} x {pixels.Y}】【设计：{design.X} x {design.Y}】")
            + Invariant($"【缩放：{Math.Round(scale.X, 2)} x {Math.Round(scale.Y, 2)}】"));

    private void AvoidNotch(Rect safe, Vector2 design, Transform uiRoot)
    {
        float top = uiHeight - (safe.Y + safe.Height);
        float right = uiWidth - (safe.X + safe.Width);
        Log.Info(Invariant($"检测到刘海屏: {safe} {uiWidth}x{uiHeight} 顶部={top}, 底部={safe.Y}, 左侧={safe.X}, 右侧={right}"));

        if (top > 0 && !isLandscape)
        {
            uiHeight -= (int)top;
            uiRoot.LocalPosition = new Vector3(0, -0.5f * top / PixelsPerUnit(design), 0);
            notchScaleHeight = (2 * top + uiHeight) / uiHeight;
        }

        if (safe.X > 0 && isLandscape)
        {
            notchWidthLeft = safe.X / PixelsPerUnit(design);
        }
    }

    private float PixelsPerUnit(Vector2 design) => MathF.Min(uiWidth / design.X, uiHeight / design.Y);

    private void Measure(Vector2 design)
    {
        (uiWidthScale, uiHeightScale) = (uiWidth / design.X, uiHeight / design.Y);
        (screenWidthScale, screenHeightScale) = (screenWidth / design.X, screenHeight / design.Y);
        (uiDesignWidth, uiDesignHeight) = InDesignUnits(uiWidthScale, uiHeightScale);
        (screenDesignWidth, screenDesignHeight) = InDesignUnits(screenWidthScale, screenHeightScale);

        // The usable area decides which side grows, for the whole screen too.
        (int, int) InDesignUnits(float widthScale, float heightScale) => uiWidthScale > uiHeightScale
            ? ((int)(design.X * widthScale / heightScale), (int)design.Y)
            : ((int)design.X, (int)(design.Y * heightScale / widthScale));
    }
}
