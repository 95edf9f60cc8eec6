using System.Diagnostics.CodeAnalysis;
using Velmar.Host;

/// <summary>Tells its listeners of each re-layout. It does not watch the screen itself, and it goes with its scene.</summary>
public sealed class ScreenOrientationDetector : Component
{
    /// <summary>Tweens with this id are completed ahead of each notification.</summary>
    public static readonly int UITweenId = 7195038;

    private static ScreenOrientationDetector? instance;

    private readonly Dictionary<IScreenOrientationBaseListener, CallList<IScreenOrientationBaseListener>.Entry> listeners = [];
    private readonly CallList<IScreenOrientationBaseListener> order = new();
    private bool notifying;

    /// <summary>The shared notifier: found in the scene, or made, when there is no live one.</summary>
    [AllowNull]
    public static ScreenOrientationDetector Builder
    {
        get => instance is { IsAlive: true }
            ? instance
            : instance = SceneObject.FindComponent<ScreenOrientationDetector>()
                ?? new SceneObject(nameof(ScreenOrientationDetector)).AddComponent<ScreenOrientationDetector>();
        set => instance = value;
    }

    public void AddListener(IScreenOrientationBaseListener listener)
    {
        if (!listeners.ContainsKey(listener))
        {
            listeners[listener] = order.Add(listener);
        }
    }

    public void RemoveListener(IScreenOrientationBaseListener listener)
    {
        if (listeners.Remove(listener, out var entry))
        {
            entry.Remove();
        }
    }

    /// <summary>
    /// Tells the live components that are registered now. One that a listener adds is told from the next notification
    /// on; one that a listener removes is not told again. A listener's failure is logged, and the others are still told.
    /// Called while listeners are told, it returns at once: they are being told of this screen already.
    /// </summary>
    public void TryUpdate()
    {
        if (notifying)
        {
            return;
        }

        notifying = true;
        try
        {
            Tweens.Complete(UITweenId);
            bool landscape = UI_AutoAspect.IsLandscape;
            order.Walk(listener =>
            {
                if (listener is Component { IsAlive: true })
                {
                    Tell(listener, landscape);
                }
                else
                {
                    RemoveListener(listener);
                }
            });
        }
        finally
        {
            notifying = false;
        }
    }

    /// <summary>Calls the one callback that fits; anything that is no listener is passed over.</summary>
    internal static void Tell(object? listener, bool landscape)
    {
        switch (listener)
        {
            case IScreenOrientationListener oriented when landscape:
                oriented.OnLandscapeChanged();
                break;
            case IScreenOrientationListener oriented:
                oriented.OnPortraitChanged();
                break;
            case IScreenOrientationSingleListener single:
                single.OnScreenChanged();
                break;
        }
    }

    protected override void OnCreate()
    {
        if (instance is not { IsAlive: true })
        {
            instance = this;
        }
        else if (instance != this)
        {
            SceneObject.Destroy();
            Log.Error("ScreenOrientationDetector 重复创建");
        }
    }
}
