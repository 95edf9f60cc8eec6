using System.Numerics;
using Velmar.Host;

/// <summary>
/// Keeps UI that was authored for one design resolution fitting any screen. It sits on the UI root, on or under the
/// canvas, and lays out again whenever the screen's size changes. The first one created is the only one.
/// </summary>
public sealed partial class UI_AutoAspect : Component
{
    private const string orientationKey = "orientation";
    private const int NoForcedOrientation = -1;

    private static UI_AutoAspect? ins;

    /// <summary>When the scene leaves it empty, the nearest one on this object or above it.</summary>
    public CanvasScaler? canvasScaler;

    /// <summary>The number of completed re-layouts. Adapters compare their own copy with it.</summary>
    public uint m_refreshTimes;

    /// <summary>The authored design resolution, that of the portrait layout.</summary>
    public float originWidth, originHeight;

    private UI_AutoAspectHandlerAOT handler = new();

    // A handler registered during a layout, laid out once that one is done; the last one registered wins.
    private UI_AutoAspectHandlerAOT? requested;
    private bool layingOut;

    // Whether the listeners were told of the layout in progress, and whether the one that follows it keeps quiet.
    private bool told, quiet;

    public static UI_AutoAspect? Active => ins is { IsAlive: true } ? ins : null;

    /// <summary>Whether the screen is wider than high right now. A square screen counts as portrait.</summary>
    public static bool IsLandscape => Display.Width > Display.Height;

    /// <summary>Setting it turns the screen, and the choice is kept for the next start.</summary>
    public bool Landscape
    {
        get => Display.Orientation == ScreenOrientation.LandscapeLeft;
        set
        {
            var orientation = value ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
            Display.Orientation = orientation;
            Preferences.SetInt(orientationKey, (int)orientation);
            handler.isDirty = true;
        }
    }

    /// <summary>Stretches a position along the axis on which the screen has more room than the design.</summary>
    public static Vector3 GetPos(Vector3 pos, float ratio = 1) => Required() is { } auto
        ? pos * new Vector3(auto.Stretch(UIAdapterScaleType.All, ratio), 1)
        : pos;

    public static float GetPosX(float x) =>
        Required() is { } auto && auto.uiWidthScale > auto.uiHeightScale ? x * auto.uiWidthScale / auto.uiHeightScale : x;

    public static float GetPosY(float y) =>
        Required() is { } auto && auto.uiWidthScale < auto.uiHeightScale ? y * auto.uiHeightScale / auto.uiWidthScale : y;

    public static float GetWidthRate() => Required() is { } auto ? auto.uiWidthScale / auto.uiHeightScale : 1;

    /// <summary>
    /// Replaces the re-layout computation for good, and runs the new one at once. During a layout, by the handler or by
    /// an orientation listener, it is installed and run once that layout is done, and the listeners, who have heard of
    /// this screen already, are not told again. One registered during that second run waits for the next frame.
    /// </summary>
    public void Register(UI_AutoAspectHandlerAOT handler)
    {
        if (layingOut)
        {
            requested = handler;
            return;
        }

        this.handler = handler;
        LayOut();
    }

    /// <summary>
    /// The factors by which the screen is roomier than the design, to the power <paramref name="ratio"/>. Only one axis
    /// has room to spare, and only if it is among <paramref name="axes"/> does it get a factor other than 1.
    /// </summary>
    /// <param name="keepAspect">The other axis gets the same factor.</param>
    internal Vector2 Stretch(UIAdapterScaleType axes, float ratio, bool keepAspect = false)
    {
        if (!axes.HasFlag(RoomyAxis))
        {
            return Vector2.One;
        }

        bool wide = RoomyAxis == UIAdapterScaleType.Horizontal;
        float factor = MathF.Pow(wide ? uiWidthScale / uiHeightScale : uiHeightScale / uiWidthScale, ratio);
        return new Vector2(wide || keepAspect ? factor : 1, !wide || keepAspect ? factor : 1);
    }

    protected override void OnCreate()
    {
        if (Active is not null)
        {
            SceneObject.Destroy();
            Log.Error("UI_AutoAspect is already exist");
            return;
        }

        ins = this;
        int forced = Preferences.GetInt(orientationKey, NoForcedOrientation);
        if (forced != NoForcedOrientation)
        {
            Display.Orientation = (ScreenOrientation)forced;
        }

        canvasScaler ??= SceneObject.GetComponentInParents<CanvasScaler>();
        if (canvasScaler is null)
        {
            Log.Error("canvas scaler is null");
            return;
        }

        Adopt(canvasScaler);
        LayOut();
    }

    protected override void OnFrame()
    {
        if (requested is { } next)
        {
            requested = null;
            Register(next);
        }
        else if (handler.screenWidth != Display.Width || handler.screenHeight != Display.Height || handler.isDirty)
        {
            LayOut();
        }
    }

    protected override void OnDestroy() => Log.Info("UI_AutoAspect destroyed");

    private static UI_AutoAspect? Required()
    {
        if (Active is null)
        {
            Log.Error("UI_AutoAspect is null");
        }

        return Active;
    }

    private void Adopt(CanvasScaler scaler)
    {
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        (originWidth, originHeight) = (scaler.ReferenceResolution.X, scaler.ReferenceResolution.Y);
    }

    private void LayOut()
    {
        if (canvasScaler is not { IsAlive: true })
        {
            return;
        }

        // A scaler that was handed in after the creation has not given its design resolution yet.
        if (originWidth == 0)
        {
            Adopt(canvasScaler);
        }

        told = false;
        RunHandler();

        // A handler registered meanwhile, by this one or by a listener that it told, runs now, after the listeners. It
        // tells them only if this layout did not: one that registers whenever it is told would otherwise never let the
        // layout end.
        if (requested is { } next)
        {
            requested = null;
            handler = next;
            quiet = told;
            try
            {
                RunHandler();
            }
            finally
            {
                quiet = false;
            }
        }
    }

    /// <summary>Has the orientation notifier tell its listeners, unless they were told of this layout already.</summary>
    internal void TellListeners()
    {
        if (!quiet)
        {
            told = true;
            ScreenOrientationDetector.Builder.TryUpdate();
        }
    }

    private void RunHandler()
    {
        layingOut = true;
        try
        {
            handler.Resize(this);
        }
        finally
        {
            layingOut = false;
        }
    }
}
