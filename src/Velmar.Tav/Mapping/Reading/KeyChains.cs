using System.Collections;

namespace Velmar.Tav;

/// <summary>
/// Keeps the filling of a dictionary linear when its keys' hashes are not randomised, as those of texts are: a message may
/// choose keys whose hashes are equal, or that a dictionary of a known size puts in one bucket, and each key would then be
/// compared with all that came before it. A key pays for each key already in the dictionary that shares its hash, and a
/// dictionary is given a size that a message cannot foresee before it is filled.
/// </summary>
internal abstract class KeyChains
{
    /// <summary>What a fill of a dictionary with such keys needs; null for texts.</summary>
    public static Func<IDictionary, int, Budget, int, KeyChains>? For(Type keyType, Type valueType) => keyType == typeof(string)
        ? null
        : DataShapes.Instantiate<Factory>(typeof(Factory<,>), [keyType, valueType]).Begin;

    /// <summary>Pays for the other keys that share the hash of <paramref name="key"/>, which was just added, changed or removed.</summary>
    /// <param name="change">How the dictionary's count changed with it.</param>
    public abstract void Met(object key, int change);

    private abstract class Factory
    {
        public abstract KeyChains Begin(IDictionary target, int incoming, Budget budget, int bytesPerEntry);
    }

    private sealed class Factory<TKey, TValue> : Factory
        where TKey : notnull
    {
        public override KeyChains Begin(IDictionary target, int incoming, Budget budget, int bytesPerEntry) =>
            new Chains<TKey, TValue>(target, Math.Max(incoming, 0), budget, bytesPerEntry);
    }

    private sealed class Chains<TKey, TValue> : KeyChains
        where TKey : notnull
    {
        // The hashes themselves are chosen by the message, so this table mixes them with the process's own seed.
        private static readonly IEqualityComparer<int> Seeded =
            EqualityComparer<int>.Create((a, b) => a == b, hash => HashCode.Combine(hash));

        private readonly IEqualityComparer<TKey> comparer;
        private readonly Dictionary<int, int> sharing = new(Seeded);
        private readonly Budget budget;

        public Chains(IDictionary target, int incoming, Budget budget, int bytesPerEntry)
        {
            this.budget = budget;
            var plain = target as Dictionary<TKey, TValue>;
            comparer = plain?.Comparer ?? EqualityComparer<TKey>.Default;
            foreach (object key in target.Keys)
            {
                int hash = comparer.GetHashCode((TKey)key);
                sharing[hash] = sharing.GetValueOrDefault(hash) + 1;
            }

            if (plain is not null && incoming > 0)
            {
                Resize(plain, incoming, bytesPerEntry);
            }
        }

        public override void Met(object key, int change)
        {
            int hash = comparer.GetHashCode((TKey)key);
            int before = sharing.GetValueOrDefault(hash);
            sharing[hash] = before + change;

            // An added key was compared with the others of its hash; one that was there already is among them.
            budget.Spend((long)Math.Max(change > 0 ? before : before - 1, 0) * Limits.PerKeyOfSameHash);
        }

        // A dictionary puts a key in the bucket of its hash modulo its size, a prime no smaller than the room asked for. That
        // room is drawn anew here, and the room beyond what is needed is paid for.
        private void Resize(Dictionary<TKey, TValue> plain, int incoming, int bytesPerEntry)
        {
            int needed = plain.Count + incoming;
            int room = needed + Random.Shared.Next((needed / 2) + 1);
            if (plain.EnsureCapacity(0) < room)
            {
                budget.SpendOnItems(room - needed, bytesPerEntry);
                plain.EnsureCapacity(room);
            }
            else
            {
                plain.TrimExcess(room);
            }
        }
    }
}
