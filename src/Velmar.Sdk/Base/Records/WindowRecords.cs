namespace Velmar;

public sealed class WindowInfo
{
    public double screenWidth;
    public double screenHeight;
    public double pixelRatio;
    public double statusBarHeight;
    public WindowSafeArea? safeArea;
}

public sealed class WindowSafeArea
{
    public double left;
    public double right;
    public double top;
    public double bottom;
    public double width;
    public double height;
}

public sealed class MenuButtonBoundingClientRect
{
    public double left;
    public double right;
    public double top;
    public double bottom;
    public double width;
    public double height;
}
