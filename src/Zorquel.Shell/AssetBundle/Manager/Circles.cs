/// <summary>
/// The circles of a manifest: bundles that need each other, directly or through others. References within a circle would
/// hold it for ever, so its members take none on each other and go together. Found once, when the manifest is given.
/// </summary>
internal sealed class Circles
{
    private static readonly Circles None = new([]);

    // Only the bundles of circles of two or more; any other is a circle of its own.
    private readonly Dictionary<string, HashSet<string>> _circleOf;

    private Circles(Dictionary<string, HashSet<string>> circleOf) => _circleOf = circleOf;

    /// <summary>The circles of that manifest, found in one walk that needs no stack of the system's.</summary>
    public static Circles In(Dictionary<string, ABVersionData>? manifest)
    {
        if (manifest is null)
        {
            return None;
        }

        // Strongly connected components, found by Tarjan's walk with a stack of its own: a chain of a few thousand
        // bundles would run the system's out.
        var order = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var open = new Stack<string>();
        var onOpen = new HashSet<string>();
        var walk = new Stack<(string Name, int Next)>();
        var circleOf = new Dictionary<string, HashSet<string>>();

        foreach (string root in manifest.Keys)
        {
            if (!order.ContainsKey(root))
            {
                Enter(root);
            }

            while (walk.TryPop(out var step))
            {
                string[] dependencies = DependenciesOf(step.Name);
                if (step.Next < dependencies.Length)
                {
                    walk.Push((step.Name, step.Next + 1));
                    string dependency = dependencies[step.Next];
                    if (!order.TryGetValue(dependency, out int seen))
                    {
                        Enter(dependency);
                    }
                    else if (onOpen.Contains(dependency))
                    {
                        low[step.Name] = Math.Min(low[step.Name], seen);
                    }

                    continue;
                }

                if (walk.TryPeek(out var caller))
                {
                    low[caller.Name] = Math.Min(low[caller.Name], low[step.Name]);
                }

                if (low[step.Name] == order[step.Name])
                {
                    Close(step.Name);
                }
            }
        }

        return new Circles(circleOf);

        string[] DependenciesOf(string name) => manifest.GetValueOrDefault(name)?._deps ?? [];

        void Enter(string name)
        {
            order[name] = low[name] = order.Count;
            open.Push(name);
            onOpen.Add(name);
            walk.Push((name, 0));
        }

        void Close(string head)
        {
            List<string> members = [];
            string member;
            do
            {
                member = open.Pop();
                onOpen.Remove(member);
                members.Add(member);
            }
            while (member != head);

            if (members.Count > 1)
            {
                HashSet<string> circle = [.. members];
                members.ForEach(name => circleOf[name] = circle);
            }
        }
    }

    /// <summary>Whether the two are one bundle, or need each other.</summary>
    public bool Together(string bundle, string other) =>
        bundle == other || (_circleOf.TryGetValue(bundle, out var circle) && circle.Contains(other));

    /// <summary>The bundles of its circle, itself included.</summary>
    public IReadOnlyCollection<string> MembersOf(string bundle) => _circleOf.TryGetValue(bundle, out var circle) ? circle : [bundle];
}
