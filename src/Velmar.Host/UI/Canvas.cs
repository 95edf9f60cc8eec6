namespace Velmar.Host;

/// <summary>
/// Shows the graphics and figures on and below its object, parents before children. An outermost canvas covers the
/// screen, with its origin in the middle. One inside another keeps its place and is a layer of its own.
/// </summary>
[Requires(typeof(RectangleTransform))]
public sealed class Canvas : Component
{
    private static readonly List<Canvas> Stack = [];

    /// <summary>Higher is in front. Among equals, the one that was made or given its order last is.</summary>
    public int SortOrder
    {
        get;
        set
        {
            field = value;
            if (Stack.Remove(this))
            {
                TakePlace();
            }
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    internal float ScaleFactor => GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFactor : 1;

    /// <summary>Every live canvas, from the back to the front.</summary>
    internal static IReadOnlyList<Canvas> All => Stack;

    internal bool IsOutermost => SceneObject.Parent?.GetComponentInParents<Canvas>() is null;

    protected override void OnCreate() => TakePlace();

    protected override void OnDestroy() => Stack.Remove(this);

    private void TakePlace() => Stack.Insert(Stack.FindLastIndex(other => other.SortOrder <= SortOrder) + 1, this);
}
