using System.Collections;
using System.Runtime.CompilerServices;

namespace Velmar.Tav;

/// <summary>
/// Keeps the filling of a dictionary linear when its keys' hashes are not randomised, as those of texts are: a message may
/// choose keys whose hashes are equal, or that fall in one bucket of the size that the dictionary has, and each key would
/// then be compared with all that came before it. A key pays for each key already in its bucket (in a dictionary of another
/// kind than <see cref="Dictionary{TKey, TValue}"/>, whose buckets are unknown, for each key of its hash).
/// </summary>
/// <remarks>
/// What the counting costs follows what arrives: the counts of a dictionary that messages are merged into are kept beside it
/// while it lives, and read again from its keys only when it has changed otherwise: grown, or changed by the game.
/// </remarks>
internal abstract class KeyChains
{
    /// <summary>What a fill of a dictionary with such keys needs; null for texts.</summary>
    public static Func<IDictionary, int, Budget, KeyChains>? For(Type keyType, Type valueType) => keyType == typeof(string)
        ? null
        : DataShapes.Instantiate<Factory>(typeof(Factory<,>), [keyType, valueType]).Begin;

    /// <summary>Pays for the other keys that share the bucket of <paramref name="key"/>, which was just added, changed or removed.</summary>
    /// <param name="change">How the dictionary's count changed with it.</param>
    public abstract void Met(object key, int change);

    private abstract class Factory
    {
        public abstract KeyChains Begin(IDictionary target, int incoming, Budget budget);
    }

    private sealed class Factory<TKey, TValue> : Factory
        where TKey : notnull
    {
        public override KeyChains Begin(IDictionary target, int incoming, Budget budget) =>
            new Chains<TKey, TValue>(target, Math.Max(incoming, 0), budget);
    }

    private sealed class Chains<TKey, TValue> : KeyChains
        where TKey : notnull
    {
        private static readonly ConditionalWeakTable<IDictionary, Tally> Kept = [];

        private readonly IEqualityComparer<TKey> comparer;
        private readonly Budget budget;
        private readonly Tally tally;

        public Chains(IDictionary target, int incoming, Budget budget)
        {
            this.budget = budget;
            var plain = target as Dictionary<TKey, TValue>;
            comparer = plain?.Comparer ?? EqualityComparer<TKey>.Default;

            // Room for all that arrives, so that the buckets stay those that are counted until the fill ends.
            int buckets = plain?.EnsureCapacity((int)Math.Min((long)plain.Count + incoming, Array.MaxLength)) ?? 0;
            if (Kept.TryGetValue(target, out var kept) && kept.Describes(target.Count, buckets))
            {
                tally = kept;
                return;
            }

            tally = new Tally(buckets);
            if (plain is not null)
            {
                foreach (var key in plain.Keys)
                {
                    tally.Add(comparer.GetHashCode(key), 1);
                }
            }
            else
            {
                foreach (object key in target.Keys)
                {
                    tally.Add(comparer.GetHashCode((TKey)key), 1);
                }
            }

            // A dictionary that is merged into is likely to be merged into again; one made by this message may never be.
            if (target.Count > 0)
            {
                Kept.AddOrUpdate(target, tally);
            }
        }

        public override void Met(object key, int change)
        {
            int before = tally.Add(comparer.GetHashCode((TKey)key), change);

            // An added key was compared with the others of its bucket; one that was there already is among them.
            budget.Spend((long)Math.Max(change > 0 ? before : before - 1, 0) * Limits.PerKeyOfSameBucket);
        }
    }

    // How many keys lie in each bucket of a dictionary of a known size, or else share each hash.
    private sealed class Tally(int buckets)
    {
        // The hashes are chosen by the message, so a table of them mixes them with the process's own seed.
        private static readonly IEqualityComparer<int> Seeded =
            EqualityComparer<int>.Create((a, b) => a == b, hash => HashCode.Combine(hash));

        private readonly int[]? inBucket = buckets > 0 ? new int[buckets] : null;
        private readonly Dictionary<int, int>? ofHash = buckets > 0 ? null : new(Seeded);
        private int count;

        public bool Describes(int keys, int size) => count == keys && size == buckets;

        // The keys that were counted with the hash before, never fewer than none.
        public int Add(int hash, int change)
        {
            count += change;
            if (inBucket is not null)
            {
                ref int keys = ref inBucket[(uint)hash % (uint)inBucket.Length];
                int before = keys;
                keys = Math.Max(before + change, 0);
                return before;
            }

            var table = ofHash!;
            int was = table.GetValueOrDefault(hash);
            table[hash] = Math.Max(was + change, 0);
            return was;
        }
    }
}
