/*
 * Checks with random samples that different routes through the converters give the same result:
 * object to bytes or JSON directly and by way of a tree, bytes back to objects, and bytes to JSON
 * with and without a tree. Results are mostly compared in encoded form, so the objects need no
 * equality of their own. The samples share no state except what the converters keep themselves.
 */
using CsCheck;

namespace Velmar.Tav.Tests;

// Samples run on several threads at once, so these also exercise the shared plans and pools.
public sealed class AgreementTests
{
    private const int Samples = 2000;

    [Fact]
    public void Objects_written_directly_equal_objects_written_through_a_tree() =>
        Gen.Select(Generate.Objects, Gen.Bool, Gen.Bool).Sample(
            (obj, omitempty, format) =>
            {
                var tree = O2T(obj, new O2TConfig { omitempty = omitempty });

                Assert.Equal(T2D(tree), O2D(obj, new O2TConfig { omitempty = omitempty }));
                Assert.Equal(T2J(tree, format), O2J(obj, new O2JConfig { omitempty = omitempty, format = format }));
            },
            iter: Samples);

    [Fact]
    public void Objects_survive_the_binary_form() =>
        Generate.Objects.Select(obj => O2D(obj)).Sample(bytes => Assert.Equal(bytes, O2D(D2O<Everything>(bytes))), iter: Samples);

    /// <summary>
    /// Both readers must treat the same bytes alike, so each result is encoded again and the bytes
    /// are compared.
    /// </summary>
    [Fact]
    public void Any_document_fills_an_object_alike_from_bytes_and_from_a_tree() =>
        Generate.Documents.Select(T2D).Sample(
            bytes => Assert.Equal(O2D(T2O<Everything>(D2T(bytes))), O2D(D2O<Everything>(bytes))),
            iter: 5 * Samples);

    [Fact]
    public void Bytes_give_the_same_json_as_their_tree() =>
        Gen.Select(Generate.Trees, Gen.Bool, Gen.Bool).Sample(
            (tree, format, simpleBinary) =>
            {
                var cfg = new JsonEncoderConfig { format = format, simpleBinary = simpleBinary };

                Assert.Equal(T2J(tree, cfg), D2J(T2D(tree), cfg));
                // A tree need not come back as the same node types, but it must encode to the same
                // bytes again.
                Assert.Equal(T2D(tree), T2D(D2T(T2D(tree))));
            },
            iter: Samples);

    [Fact]
    public void Finite_numbers_and_texts_survive_json()
    {
        // The range ends just below the surrogates, since a lone one would be replaced in encoding
        // and the text would not come back equal.
        var texts = Gen.String[Gen.Char['\0', '\uD7FF']];
        Gen.Select(Gen.Double.Where(double.IsFinite), Gen.Float.Where(float.IsFinite), texts).Sample(
            (number, single, text) =>
            {
                var read = J2T(T2J(new TavArray { number, text })).AsArray!;

                Assert.Equal((number, text), (read[0]!.AsDouble, read[1]!.AsString));
                // The float takes its own way through its text, apart from the JSON above.
                Assert.Equal(single, new TavFloat(single).AsString.AsFloat());
            },
            iter: Samples);
    }
}
