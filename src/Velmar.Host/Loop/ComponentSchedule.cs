namespace Velmar.Host;

/// <summary>Calls the components: by execution order, and within one order by the time of their first frame.</summary>
internal static class ComponentSchedule
{
    private static readonly CallList<Component> New = new();
    private static readonly CallList<Component> Started = new();

    public static CallList<Component>.Entry Add(Component component) => New.Add(component);

    public static void RunFixedStep() => Started.Walk(static component =>
    {
        if (component.IsRunning)
        {
            component.RunFixedStep();
        }
    });

    public static void RunFrame()
    {
        StartNew();
        Started.Walk(static component =>
        {
            if (component.IsRunning)
            {
                component.RunFrame();
            }
        });
    }

    // Those that a first frame makes start in the next frame, so that a component which makes its like lets a frame end.
    private static void StartNew() => New.Walk(static (component, entry) =>
    {
        if (component.IsRunning && !component.IsDoomed)
        {
            entry.Remove();
            int order = component.ExecutionOrder;
            component.Schedule = Started.Add(component, started => started.ExecutionOrder > order);
            component.RunFirstFrame();
        }
    });
}
