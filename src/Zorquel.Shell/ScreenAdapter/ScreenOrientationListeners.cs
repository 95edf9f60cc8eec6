/// <summary>What can be registered with <see cref="ScreenOrientationDetector"/>. Only live components are told.</summary>
public interface IScreenOrientationBaseListener;

/// <summary>Hears the orientation after every re-layout, whether or not it has changed.</summary>
public interface IScreenOrientationListener : IScreenOrientationBaseListener
{
    void OnLandscapeChanged();

    void OnPortraitChanged();
}

/// <summary>Hears of every re-layout, unless it is an <see cref="IScreenOrientationListener"/> too.</summary>
public interface IScreenOrientationSingleListener : IScreenOrientationBaseListener
{
    void OnScreenChanged();
}
