/*
 * Checks how TypeInfo lists, reads, writes and constructs the members of a type, and which type
 * names it agrees to resolve. The earlier tests look members up by name in an info from
 * TypeInfo.Of and run their getters, setters and constructors against the small types nested at
 * the end, each shaped for one rule. The later ones pass strings to TypeInfo.Of, which gives null
 * for a refused name instead of throwing. Those about limits spend the budget MostNamedTypes
 * inside TestHost.Run, so the order of their calls matters: what was resolved before the budget
 * ran out must still resolve afterwards.
 */
using System.Collections.Immutable;
using System.ComponentModel;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;
using TypeInfo = Velmar.Reflect.TypeInfo;

namespace Velmar.Core.Tests.Reflect;

public sealed class TypeInfoTests
{
    [Fact]
    public void Properties_come_before_fields_and_inherited_members_before_a_types_own()
    {
        var info = TypeInfo.Of<Player>();

        // Names get a lower-case first letter, so several members compete for one name: the
        // property Score wins over the field score, and the field Level over the field level. The
        // private Factor and factor and the indexer are absent. Title keeps the place of the
        // inherited property, while hidden stands last, as the string that Player declares over
        // Entity's int.
        Assert.Equal(
            ["id", "title", "score", "double", "origin", "level", "born", "hidden"],
            info.props.Select(prop => prop.name));
        Assert.Equal("Score", info["score"]!.pi!.Name);
        Assert.Equal("Level", info["level"]!.fi!.Name);
        Assert.Equal(typeof(string), info["hidden"]!.type);
        // Lookup minds case: the name is "score", so the spelling of the C# member finds nothing.
        Assert.Null(info["Score"]);
        Assert.Same(info, TypeInfo.Of(typeof(Player)));
    }

    [Fact]
    public void Private_setters_and_read_only_fields_are_written_and_a_missing_setter_does_nothing()
    {
        var info = TypeInfo.Of<Player>();
        var player = new Player { Score = 4 };

        info["id"]!.SetValue(player, 7);
        info["born"]!.SetValue(player, 1999L);
        // Double has no setter, so this write must neither throw nor change Score; the 8 read
        // below is still 4 * 2.
        info["double"]!.SetValue(player, 1);

        Assert.Equal((7, 1999L), (player.Id, player.Born));
        Assert.Equal(8, info["double"]!.GetValue(player));
        Assert.False(info["double"]!.canWrite);
    }

    [Fact]
    public void A_value_type_is_changed_in_its_box()
    {
        var original = new Point();
        // Boxing copies the struct, so the setters below change the copy in the box and original
        // keeps its zeros.
        object box = original;

        TypeInfo.Of<Point>()["x"]!.SetValue(box, 1);
        TypeInfo.Of<Point>()["y"]!.CompileSetter<int>()(box, 2);

        Assert.Equal(new Point { X = 1, Y = 2 }, box);
        Assert.Equal(default, original);
    }

    [Fact]
    public void A_value_or_an_owner_of_another_type_is_refused()
    {
        var score = TypeInfo.Of<Player>()["score"]!;

        // A boxed long does not unbox to int, even when its value would fit, and null does not
        // unbox at all, hence the two different exceptions.
        Assert.Throws<InvalidCastException>(() => score.SetValue(new Player(), 1L));
        Assert.Throws<NullReferenceException>(() => score.SetValue(new Player(), null));
        Assert.Throws<InvalidCastException>(() => score.GetValue("not a player"));
        // The refusal comes when the setter is compiled, before there is an owner or a value to
        // check.
        Assert.Throws<NotSupportedException>(score.CompileSetter<string>);
    }

    [Fact]
    public void An_override_inherits_attributes()
    {
        var info = TypeInfo.Of<Player>();

        // Player.Title carries no attribute itself; the one found is declared on Entity.Title,
        // which it overrides.
        Assert.Equal("inherited", info["title"]!.GetCustomAttribute<DescriptionAttribute>()!.Description);
        Assert.Null(info["score"]!.GetCustomAttribute<DescriptionAttribute>());
    }

    [Fact]
    public void A_property_that_overrides_one_accessor_uses_the_other_that_it_inherits()
    {
        var doubling = new DoublingBox();
        var offset = new OffsetBox();

        // DoublingBox declares only a getter, so the write goes through Box's setter and stores 4,
        // which then reads as 2 * 4 = 8. OffsetBox declares only a setter, which stores 4 + 1 = 5,
        // and Box's getter returns that.
        TypeInfo.Of<DoublingBox>()["value"]!.SetValue(doubling, 4);
        TypeInfo.Of<OffsetBox>()["value"]!.SetValue(offset, 4);

        Assert.Equal((8, 5), (doubling.Value, TypeInfo.Of<OffsetBox>()["value"]!.GetValue(offset)));
        // A property declared with new starts afresh, so the setter of the property it hides must
        // not be borrowed as it is for an override.
        Assert.False(TypeInfo.Of<HidingBox>()["value"]!.canWrite);
    }

    [Fact]
    public void Instances_come_only_from_fitting_public_constructors()
    {
        Assert.IsType<Player>(TypeInfo.Of<Player>().New());
        // The capacity shows that the 8 reached the constructor that takes an int.
        Assert.Equal(8, Assert.IsType<List<int>>(TypeInfo.Of<List<int>>().New1(8)).Capacity);
        Assert.IsType<Dictionary<int, int>>(TypeInfo.Of<Dictionary<int, int>>().New1(8));

        // Each null has its own cause: Point declares no constructor, Uri has none without
        // parameters, and Entity is abstract although its constructor is public.
        Assert.Null(TypeInfo.Of<Point>().New());
        Assert.Null(TypeInfo.Of<Uri>().New());
        Assert.Null(TypeInfo.Of<Entity>().New());
        // Queue<int> has a public constructor that takes an int too, so having one is not enough
        // for New1 to give an instance.
        Assert.Null(TypeInfo.Of<Queue<int>>().New1(8));
    }

    [Fact]
    public void Types_are_found_by_full_name()
    {
        // Together these cover plain, generic, array and nested names, a tuple, a nullable, and
        // Tree, whose definition mentions itself and would send a careless walk over its fields
        // round without end.
        Type[] types =
        [
            typeof(Player), typeof(List<Player>), typeof(int[]), typeof(Box<Dictionary<string, List<Point?>>>),
            typeof(Box<(DateTime, Pair<Pair<decimal>>, object[,])>), typeof(Box<Tree<DayOfWeek>>),
        ];
        // In turn: empty, unknown, cut off inside the brackets, arguments given to a type that
        // takes none, and an argument that breaks the constraint of Nullable. They must give null,
        // not an exception.
        string[] nonsense = ["", "Nobody", "a[[", "System.Int32[[System.Int32]]", "System.Nullable`1[[System.String]]"];

        Assert.All(types, type => Assert.Equal(type, TypeInfo.Of(type.FullName!)?.type));
        Assert.All(nonsense, name => Assert.Null(TypeInfo.Of(name)));
    }

    [Fact]
    public void A_name_cannot_build_a_huge_struct_a_pointer_or_any_framework_class_or_a_holder_of_one()
    {
        // Wraps inner in the definition levels times, so Nest(Pair, 2) gives
        // Pair`1[Pair`1[System.Byte]] with the full names. Single brackets suffice because the
        // arguments name no assembly.
        static string Nest(Type definition, int levels, string inner = "System.Byte") =>
            levels == 0 ? inner : $"{definition.FullName}[{Nest(definition, levels - 1, inner)}]";

        // Each level holds sixteen of the one inside it, so six levels over a byte come to 16^6 =
        // 16,777,216 bytes.
        string huge = Nest(typeof(InlineArray16<>), 6);
        string[] names =
        [
            huge, Nest(typeof(Box<>), 1, huge), Nest(typeof(InlineArray16<>), 3) + "[]", Nest(typeof(Pair<>), 9),
            huge.Replace("[", @"\[").Replace("]", @"\]"),
            "System.Byte*", "System.Byte&", Nest(typeof(Box<>), 1, "System.Byte*[]"),
            Nest(typeof(Box<>), 1, typeof(Box<>).FullName!),
            typeof(Box<StringBuilder>).FullName!, typeof(Box<List<Stream[]>>).FullName!, typeof(Box<IList<int>>).FullName!,
            typeof(StringBuilder).FullName!, typeof(MemoryStream).FullName!, typeof(Lazy<int>).FullName!,
            typeof(HashSet<int>).FullName!, typeof(Box<Queue<int>>).FullName!, EqualityComparer<int>.Default.GetType().FullName!,
            new string(' ', TypeInfo.LongestName) + "System.Byte",
        ];

        Assert.All(names, name => Assert.Null(TypeInfo.Of(name)));
    }

    [Fact]
    public void A_module_loaded_later_is_searched_also_for_names_that_were_missed_before()
    {
        // This question has to come before the module exists: it shows that a miss is not
        // remembered as a lasting answer.
        Assert.Null(TypeInfo.Of("Hot.AskedTooEarly"));

        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Hot"), AssemblyBuilderAccess.Run)
            .DefineDynamicModule("Hot");
        var early = module.DefineType("Hot.AskedTooEarly", TypeAttributes.Public).CreateType();
        var type = module.DefineType("Hot.AskedInTime", TypeAttributes.Public).CreateType();
        // Without TypeAttributes.Public the type is not public, and it must be found all the same.
        var unlisted = module.DefineType("Hot.Unlisted").CreateType();

        // A module of the game's may keep a type to itself and still send it: only the engine's modules are marked.
        Assert.Equal(type, TypeInfo.Of("Hot.AskedInTime")?.type);
        Assert.Equal(early, TypeInfo.Of("Hot.AskedTooEarly")?.type);
        Assert.Equal(unlisted, TypeInfo.Of("Hot.Unlisted")?.type);
    }

    [Fact]
    public void Names_keep_only_what_they_found_and_bring_in_a_bounded_number_of_types() => TestHost.Run(_ =>
    {
        string player = typeof(Player).FullName!;
        string box = typeof(Box<>).FullName!;
        // Exactly LongestName characters, so the name is looked up and not turned away for its
        // length. Keeping a thousand of them would show in the memory measured below.
        string Unknown(int i) => $"{new string('N', TypeInfo.LongestName - 8)}{i:D8}";
        // A thousand spellings of one type that differ only in the version, so a cache keyed by
        // the text asked for would grow with each.
        string Respelled(int i) => $"{player}, {typeof(Player).Assembly.GetName().Name}, Version=0.0.{i}.0";
        // The two comma counts are i % 32 and i / 32 % 32, which differ as a pair for each i below
        // 1,024, so a thousand names mean a thousand types. With at most 31 commas the rank stays
        // within the 32 that the runtime allows.
        string Generic(int i) => $"{box}[[System.Byte[{new string(',', i % 32)}][{new string(',', i / 32 % 32)}]]]";
        string honest = typeof(Box<int>).FullName!;
        // Resolved first, so that it takes one place in the budget and can be asked for again once
        // the budget is spent.
        Assert.Equal(typeof(Box<int>), TypeInfo.Of(honest)?.type);

        // A thousand names of each kind: only the types are kept, under their own names, and only so many of them.
        var made = new List<Type>();
        long retained = Retained(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                Assert.Null(TypeInfo.Of(Unknown(i)));
                Assert.Equal(typeof(Player), TypeInfo.Of(Respelled(i))?.type);
                made.AddRange(TypeInfo.Of(Generic(i)) is { } info ? [info.type] : []);
            }
        });

        // Box<int> took one place, and each generic name takes three: the inner array, the array
        // of those, and the box around them. What is left therefore allows (MostNamedTypes - 1) /
        // 3 of them.
        Assert.Equal((TypeInfo.MostNamedTypes - 1) / 3, made.Count);
        // Only growth is bounded, here by 1 MiB; the difference may be negative when the
        // collections free older objects.
        Assert.InRange(retained, long.MinValue, 1 << 20);
        // The spent budget stops new types only: those made before are still found, now by their
        // own full names, which differ from the spelling first used.
        Assert.All(made, type => Assert.Equal(type, TypeInfo.Of(type.FullName!)?.type));
        Assert.Equal(typeof(Box<int>), TypeInfo.Of(honest)?.type);
        Assert.Equal(typeof(Player), TypeInfo.Of(player)?.type);
        Assert.Null(TypeInfo.Of(typeof(Box<long[]>).FullName!));
    });

    [Theory]
    [InlineData("System.Net.Mail.SmtpClient, System.Net.Mail")]
    [InlineData("System.Collections.Generic.List`1[[System.Net.Mail.MailMessage, System.Net.Mail]]")]
    [InlineData("System.Net.Mail.MailAddress")]
    [InlineData("System.Net.Mail.Attachment, netstandard")]
    public void A_name_never_causes_a_module_to_be_loaded(string name)
    {
        // This module forwards the names above to one that nothing else here uses.
        Assembly.Load("netstandard");

        Assert.Null(TypeInfo.Of(name));
        // This looks at the whole process, so a test anywhere in it that used System.Net.Mail
        // would make this one fail.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), module => module.GetName().Name == "System.Net.Mail");
    }

    [Fact]
    public void A_name_that_puts_types_together_and_then_fails_has_still_paid_for_them() => TestHost.Run(_ =>
    {
        // The list is built before the runtime finds that it does not fit the constraint.
        string Misfit(int i) =>
            $"{typeof(Constrained<>).FullName}[[System.Collections.Generic.List`1[[System.Byte[{new string(',', i)}]]]]]";

        // Each name asks for three types: an array of its own rank, a list of it, and Constrained,
        // which refuses the list because it is no struct. A third of MostNamedTypes of them thus
        // spends the budget without one success.
        Assert.All(Enumerable.Range(0, TypeInfo.MostNamedTypes / 3), i => Assert.Null(TypeInfo.Of(Misfit(i))));

        // This is a well-formed name, which would need the new types long[], long[][] and the box,
        // so it is the spent budget that refuses it.
        Assert.Null(TypeInfo.Of(typeof(Box<long[][]>).FullName!));
    });

    /// <summary>
    /// Collects fully before and after the action, so that garbage does not count and only what is
    /// still reachable makes a difference.
    /// </summary>
    private static long Retained(Action action)
    {
        long before = GC.GetTotalMemory(forceFullCollection: true);
        action();
        return GC.GetTotalMemory(forceFullCollection: true) - before;
    }

    public struct Point
    {
        public int X;

        public int Y { get; set; }
    }

    public record struct Pair<T>(T First, T Second);

    /// <summary>
    /// The children sit behind the array that ImmutableArray wraps, which gives the struct a finite
    /// size although it mentions itself.
    /// </summary>
    public record struct Tree<T>(T Value, ImmutableArray<Tree<T>> Children);

    public sealed class Constrained<T>
        where T : struct
    {
    }

    public class Box<T>
    {
        public virtual T? Value { get; set; }
    }

    public sealed class DoublingBox : Box<int>
    {
        public override int Value => 2 * base.Value;
    }

    public sealed class OffsetBox : Box<int>
    {
        public override int Value
        {
            set => base.Value = value + 1;
        }
    }

    public sealed class HidingBox : Box<int>
    {
        public new int Value => 2 * base.Value;
    }

    public abstract class Entity
    {
        public string? Origin;
        public int Hidden;

        /// <summary>
        /// Written out because the constructor that the compiler adds to an abstract class is
        /// protected; being public, it leaves abstractness as the only reason for New to give null.
        /// </summary>
        public Entity()
        {
        }

        public int Id { get; private set; }

        [Description("inherited")]
        public virtual string? Title { get; set; }
    }

    public sealed class Player : Entity
    {
        /// <summary>
        /// This field and the two levels below exist to collide with other members once the first
        /// letter is made lower case.
        /// </summary>
        public int score;
        public int Level;
        public int level;
        public readonly long Born;
        public new string? Hidden;
        private readonly int factor = 2;

        public override string? Title { get; set; }

        public int Score { get; set; }

        public int Double => Score * Factor;

        private int Factor => factor;

        public int this[int index] => index;
    }
}
