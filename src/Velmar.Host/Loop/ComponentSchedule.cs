namespace Velmar.Host;

/// <summary>Calls the components: by execution order, and within one order by the time of their first frame.</summary>
internal static class ComponentSchedule
{
    private static readonly List<Component> New = [];
    private static readonly List<Component> Started = [];

    public static void Add(Component component) => New.Add(component);

    public static void ForgetDestroyed()
    {
        New.RemoveAll(static component => !component.IsAlive);
        Started.RemoveAll(static component => !component.IsAlive);
    }

    public static void RunFixedStep() => CallStarted(static component => component.RunFixedStep());

    public static void RunFrame()
    {
        StartNew();
        CallStarted(static component => component.RunFrame());
    }

    // A first frame may add components: the list grows under the walk, and they start in this frame too.
    private static void StartNew()
    {
        int waiting = 0;
        for (int i = 0; i < New.Count; i++)
        {
            var component = New[i];
            if (component.IsRunning && !component.IsDoomed)
            {
                Started.Insert(PlaceFor(component.ExecutionOrder), component);
                Guarded.Run(static component => component.RunFirstFrame(), component);
            }
            else
            {
                New[waiting++] = component;
            }
        }

        New.RemoveRange(waiting, New.Count - waiting);
    }

    private static int PlaceFor(int order)
    {
        int place = Started.Count;
        while (place > 0 && Started[place - 1].ExecutionOrder > order)
        {
            place--;
        }

        return place;
    }

    private static void CallStarted(Action<Component> call)
    {
        for (int i = 0; i < Started.Count; i++)
        {
            if (Started[i].IsRunning)
            {
                Guarded.Run(call, Started[i]);
            }
        }
    }
}
