using System.Numerics;
using Velmar.Host;

/// <summary>
/// Saves its element's position, scale and size as the origin state, and recomputes them from that state after every
/// re-layout: applying a rule twice gives what applying it once does.
/// </summary>
public abstract class UIAdapterBase : Component
{
    [DisplayFieldName("适配方向(横屏/竖屏)")]
    public UIAdapterOrientationType orientationType = UIAdapterOrientationType.All;

    /// <summary>Puts the origin state back in an orientation that the rule does not serve.</summary>
    [DisplayFieldName("非适配恢复原始位置")]
    public bool needRestoreOrigin;

    protected Vector3 m_originPos;
    protected Vector3 m_originScale;
    protected Vector2 m_originSize;
    private UI_AutoAspect? m_autoIns;

    /// <summary>The re-layout count that this adapter handled last; 0 for none.</summary>
    protected uint m_refreshTimes;

    protected RectangleTransform? m_rt;
    private bool m_Inited;

    /// <summary>What the kind does, in one line.</summary>
    public abstract string AdapterDesc { get; }

    /// <summary>Whether the origin state has been saved.</summary>
    public bool isInited => m_Inited;

    /// <summary>The adaptation instance. Without one, an error is logged.</summary>
    protected UI_AutoAspect? m_auto
    {
        get
        {
            if (m_autoIns is not { IsAlive: true } && (m_autoIns = UI_AutoAspect.Active) is null)
            {
                Log.Error("root go must add UI_AutoAspect");
            }

            return m_autoIns;
        }
    }

    /// <summary>A hook for authoring tools.</summary>
    public virtual void OnEditorChangeScreenOrientation()
    {
    }

    /// <summary>The kind's rule.</summary>
    protected virtual void Resize()
    {
    }

    /// <summary>
    /// Makes the current state the origin state. With <paramref name="force"/> the rule applies at once; without, it applies
    /// at the next check, and nothing at all happens when this adapter has already handled the current re-layout.
    /// </summary>
    public virtual void DoReset(bool force)
    {
        if (force || (m_auto is { } auto && m_refreshTimes != auto.m_refreshTimes))
        {
            SaveOrigin();
            m_refreshTimes = 0;
        }

        if (force)
        {
            CheckAndResize();
        }
    }

    public void SaveOrigin()
    {
        m_originPos = Transform.LocalPosition;
        m_originScale = Transform.LocalScale;
        m_rt ??= GetComponent<RectangleTransform>();
        m_originSize = m_rt?.SizeDelta ?? m_originSize;
        m_Inited = true;
    }

    /// <summary>Does nothing before the origin state is saved.</summary>
    public void RestoreOrigin()
    {
        if (m_Inited)
        {
            Transform.LocalPosition = m_originPos;
            Transform.LocalScale = m_originScale;
            m_rt?.SizeDelta = m_originSize;
        }
    }

    /// <summary>Handles the newest re-layout, once.</summary>
    protected void CheckAndResize()
    {
        if (!m_Inited || !Enabled || m_auto is not { } auto || m_refreshTimes >= auto.m_refreshTimes)
        {
            return;
        }

        var current = UI_AutoAspect.IsLandscape ? UIAdapterOrientationType.Landscape : UIAdapterOrientationType.Portrait;
        if (orientationType.HasFlag(current))
        {
            Resize();
        }
        else if (needRestoreOrigin)
        {
            RestoreOrigin();
        }

        m_refreshTimes = auto.m_refreshTimes;
    }

    protected override void OnFirstFrame()
    {
        if (m_Inited)
        {
            CheckAndResize();
        }
        else
        {
            DoReset(true);
        }
    }

    protected override void OnFrame() => CheckAndResize();

    /// <summary>The factors as an element needs them: exchanged in landscape for one that is turned on its side there.</summary>
    private protected static Vector2 Oriented(Vector2 factors, bool switchWidthAndHeight) =>
        switchWidthAndHeight && UI_AutoAspect.IsLandscape ? new Vector2(factors.Y, factors.X) : factors;
}
