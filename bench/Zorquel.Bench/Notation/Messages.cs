namespace Zorquel.Bench.Notation;

/// <summary>
/// A message to convert. Making one allocates the message and nothing else, which gives the size of a read's result.
/// </summary>
public interface ISample<out TSelf>
{
    static virtual bool IsAscii => true;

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

/// <summary>A hundred records as a game has them: Chinese text, an enumeration, a short array and a nested record.</summary>
public sealed class Roster : ISample<Roster>
{
    public static bool IsAscii => false;

    public List<Hero>? Heroes { get; set; }

    public static Roster Make()
    {
        var heroes = new List<Hero>(100);
        for (int i = 0; i < 100; i++)
        {
            heroes.Add(Hero.Make(i));
        }

        return new Roster { Heroes = heroes };
    }
}

public enum Rarity
{
    Common,
    Rare,
    Epic,
}

public sealed class Hero
{
    public long Id { get; set; }

    public string? Name { get; set; }

    public int Level { get; set; }

    public Rarity Rarity { get; set; }

    public int[]? Skills { get; set; }

    public Place? Place { get; set; }

    public static Hero Make(int i) => new()
    {
        Id = 7_000_000_000 + i,
        Name = string.Concat("流浪的剑客", [(char)('一' + i)]),
        Level = 1 + i,
        Rarity = (Rarity)(i % 3),
        Skills = [100 + i, 200 + i, 300 + i, 400 + i],
        Place = new Place { Map = 1 + (i % 7), X = 1.5f * i, Y = 0.25f * i },
    };
}

public sealed class Place
{
    public int Map { get; set; }

    public float X { get; set; }

    public float Y { get; set; }
}

/// <summary>A hundred records by their names.</summary>
public sealed class Catalogue : ISample<Catalogue>
{
    public Dictionary<string, Stack>? Stacks { get; set; }

    public static Catalogue Make()
    {
        var stacks = new Dictionary<string, Stack>(100);
        for (int i = 0; i < 100; i++)
        {
            var stack = Stack.Make(i);
            stacks[stack.Name!] = stack;
        }

        return new Catalogue { Stacks = stacks };
    }
}

/// <summary>A hundred numbers by number.</summary>
public sealed class Wallet : ISample<Wallet>
{
    public Dictionary<int, int>? Counts { get; set; }

    public static Wallet Make()
    {
        var counts = new Dictionary<int, int>(100);
        for (int i = 0; i < 100; i++)
        {
            counts[10_000 + i] = 7 * i;
        }

        return new Wallet { Counts = counts };
    }
}
