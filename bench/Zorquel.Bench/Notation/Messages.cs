namespace Zorquel.Bench.Notation;

/// <summary>
/// A message to convert. Making one allocates the message and nothing else, which gives the size of a read's result.
/// </summary>
public interface ISample<out TSelf>
{
    static abstract TSelf Make();
}

/// <summary>A list of a hundred six-member records, no two with the same text.</summary>
public sealed class Inventory : ISample<Inventory>
{
    public List<Stack>? Stacks { get; set; }

    public static Inventory Make()
    {
        var stacks = new List<Stack>(100);
        for (int i = 0; i < 100; i++)
        {
            stacks.Add(Stack.Make(i));
        }

        return new Inventory { Stacks = stacks };
    }
}

public sealed class Stack
{
    public int Id { get; set; }

    public int Count { get; set; }

    public long Expires { get; set; }

    public string? Name { get; set; }

    public bool Bound { get; set; }

    public float Weight { get; set; }

    public static Stack Make(int i) => new()
    {
        Id = 10_000 + i,
        Count = 7 * i,
        Expires = 1_800_000_000_000 + i,
        Name = string.Concat("item-", [(char)('0' + (i / 10)), (char)('0' + (i % 10))]),
        Bound = i % 2 == 0,
        Weight = 0.25f * i,
    };
}

/// <summary>A request of three members.</summary>
public sealed class Purchase : ISample<Purchase>
{
    public int Id { get; set; }

    public int Count { get; set; }

    public string? Shop { get; set; }

    public static Purchase Make() => new() { Id = 10_042, Count = 3, Shop = new string("harbour".AsSpan()) };
}

/// <summary>A binary tree of 31 records, each holding another.</summary>
public sealed class Recipe : ISample<Recipe>
{
    public Stack? Result { get; set; }

    public Recipe? Left { get; set; }

    public Recipe? Right { get; set; }

    public static Recipe Make() => Make(1)!;

    private static Recipe? Make(int place) =>
        place < 32 ? new Recipe { Result = Stack.Make(place), Left = Make(2 * place), Right = Make((2 * place) + 1) } : null;
}
