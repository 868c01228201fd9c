using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// Hands out display names for computer competitors from two built-in pools: the main pool (Latin, Han,
/// kana and Hangul names) and a Latin-only restricted pool. One cursor serves both pools, so a run that
/// mixes the two walks a single sequence of positions. Nothing is random until <see cref="ShuffleList"/>.
/// The pools and cursor belong to the running game (one set per runtime).
/// </summary>
public static class RandomAINameManager
{
    private static Pools State => EngineRuntime.Current.Local<Pools>();

    /// <summary>The next name of the main pool.</summary>
    public static string GetRandomName() => Pick(State.m_nameList, "main");

    /// <summary>The next name of the restricted pool.</summary>
    public static string GetRandomNameRestricted() => Pick(State.m_nameListRestricted, "restricted");

    /// <summary>
    /// Shuffles both pools in place, every order equally likely. A positive seed first re-seeds the game's
    /// random source, so the same seed on the same pools gives the same order; zero or less leaves it alone.
    /// The cursor stays where it is.
    /// </summary>
    public static void ShuffleList(int newSeed)
    {
        if (newSeed > 0)
        {
            GameRandom.InitState(newSeed);
        }

        Pools pools = State;
        GameRandom.Shuffle(pools.m_nameList);
        GameRandom.Shuffle(pools.m_nameListRestricted);
    }

    public static void AddName(string name, bool includeRestricted)
    {
        Pools pools = State;
        pools.m_nameList.Add(name);
        if (includeRestricted)
        {
            pools.m_nameListRestricted.Add(name);
        }
    }

    public static void AddNames(IEnumerable<string> names, bool includeRestricted)
    {
        foreach (string name in names)
        {
            AddName(name, includeRestricted);
        }
    }

    public static void ClearRestricted() => State.m_nameListRestricted.Clear();

    public static void ClearNonRestriced() => State.m_nameList.Clear();

    /// <summary>A copy of the chosen pool.</summary>
    public static string[] GetNamesArray(bool restricted) =>
        [.. restricted ? State.m_nameListRestricted : State.m_nameList];

    /// <summary>
    /// Reads at the shared cursor and moves it on, back to 0 at the end of the pool read. The cursor can lie
    /// past the end of the shorter pool (after many main-pool picks); such a pick reads the position the
    /// cursor would have in that pool had it wrapped, and leaves the cursor inside it.
    /// </summary>
    private static string Pick(List<string> pool, string poolName)
    {
        if (pool.Count == 0)
        {
            throw new InvalidOperationException($"The {poolName} competitor name pool is empty: add names before picking one.");
        }

        Pools pools = State;
        int position = pools.m_currentIndex % pool.Count;
        string name = pool[position];
        pools.m_currentIndex = position + 1 == pool.Count ? 0 : position + 1;
        return name;
    }

    private sealed class Pools
    {
        public readonly List<string> m_nameList = [.. RandomAINamePools.MAIN];
        public readonly List<string> m_nameListRestricted = [.. RandomAINamePools.RESTRICTED];
        public int m_currentIndex;
    }
}
