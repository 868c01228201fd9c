/*
 * Checks the main and the restricted pool of competitor names, and the cursor that walks through
 * them. Pools and cursor belong to the current runtime, so each test gets a fresh set from its own
 * RuntimeScope, and the shuffle tests open further scopes inside it. A pick returns the entry at
 * the cursor and moves on, wrapping at the end of the pool it reads. Names come out in pool order,
 * so a shuffle or an addition changes which ones are returned.
 */
using System.Text.RegularExpressions;
using HXGameplay;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The competitor name pools: their make-up, the shared cursor, the seeded shuffle and additions.</summary>
public sealed class RandomAINameManagerTests : IDisposable
{
    /// <summary>
    /// Created before each test and disposed after it, so additions, clears and cursor moves do not
    /// reach the next test.
    /// </summary>
    private readonly RuntimeScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void The_main_pool_comes_in_nine_blocks_of_the_expected_scripts_and_sizes()
    {
        string[] pool = RandomAINameManager.GetNamesArray(restricted: false);
        (int Size, string Script)[] blocks =
        [
            (62, "Latin"), (20, "Han"), (11, "Kana"), (10, "Hangul"), (85, "Latin"),
            (20, "Han"), (11, "Kana"), (10, "Hangul"), (226, "Latin"),
        ];

        // The block sizes above add up to this total, so the slices below cover the whole pool
        // without gap or overlap.
        Assert.Equal(455, pool.Length);
        // 69 of the 455 entries repeat an earlier name, so a name does not identify a single
        // position in the pool.
        Assert.Equal(386, pool.Distinct().Count());
        Assert.All(pool, name => Assert.InRange(name.Length, 2, 9));
        int start = 0;
        foreach ((int size, string script) in blocks)
        {
            Assert.All(pool[start..(start + size)], name => Assert.Equal(script, ScriptOf(name)));
            start += size;
        }
    }

    [Fact]
    public void The_restricted_pool_is_Latin_only_opens_with_the_main_given_names_and_repeats_only_Jordan()
    {
        string[] pool = RandomAINameManager.GetNamesArray(restricted: true);
        string[] main = RandomAINameManager.GetNamesArray(restricted: false);

        Assert.Equal(271, pool.Length);
        // One repeated name among 271 entries leaves 270 different ones if it occurs twice.
        Assert.Equal(["Jordan"], pool.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.All(pool, name => Assert.Matches("^[A-Za-z0-9]{1,13}$", name));
        Assert.Equal(main[..62], pool[..62]);
    }

    [Fact]
    public void Picks_follow_pool_order_and_wrap_after_the_last_entry()
    {
        // The query is evaluated by the assertion and makes the first three picks. The loop adds
        // 452 more, which uses up all 455 entries, so the pick after it wraps to the first.
        Assert.Equal(["Aiden", "Alex", "Alexander"], Enumerable.Range(0, 3).Select(_ => RandomAINameManager.GetRandomName()));
        for (int i = 3; i < 455; i++)
        {
            RandomAINameManager.GetRandomName();
        }

        Assert.Equal("Aiden", RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void A_restricted_pick_with_the_cursor_past_its_end_stays_in_range_and_brings_the_cursor_back()
    {
        string[] restricted = RandomAINameManager.GetNamesArray(restricted: true);
        for (int i = 0; i < 300; i++)
        {
            RandomAINameManager.GetRandomName();
        }

        // The cursor stands at 300, past the 271 restricted entries. It wraps to 300 - 271 = 29,
        // and the following pick takes index 30.
        Assert.Equal(restricted[300 % 271], RandomAINameManager.GetRandomNameRestricted());
        Assert.Equal(restricted[300 % 271 + 1], RandomAINameManager.GetRandomNameRestricted());
    }

    [Fact]
    public void The_cursor_is_shared_by_both_pools()
    {
        RandomAINameManager.GetRandomName();
        RandomAINameManager.GetRandomName();

        // Two main picks moved the cursor to 2, so the restricted pick reads index 2 and the next
        // main pick index 3.
        Assert.Equal(RandomAINameManager.GetNamesArray(restricted: true)[2], RandomAINameManager.GetRandomNameRestricted());
        Assert.Equal(RandomAINameManager.GetNamesArray(restricted: false)[3], RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void The_same_positive_seed_on_fresh_pools_gives_the_same_order_and_a_different_one_from_another_seed()
    {
        // Shuffles new pools in a runtime of their own, because shuffling pools that were already
        // shuffled would give another order. The main pool comes first in the result, followed by
        // the restricted one.
        string[] First(int seed)
        {
            using var scope = new RuntimeScope();
            RandomAINameManager.ShuffleList(seed);
            return [.. RandomAINameManager.GetNamesArray(false), .. RandomAINameManager.GetNamesArray(true)];
        }

        Assert.Equal(First(7), First(7));
        Assert.NotEqual(First(7), First(8));
        // The nested scopes switched the current runtime, so this test's own has to be restored
        // before its unshuffled pool is read.
        m_scope.Runtime.MakeCurrent();
        // The first 455 entries are the main pool. Sorted, they equal the unshuffled pool, so the
        // shuffle loses and duplicates nothing.
        Assert.Equal(RandomAINameManager.GetNamesArray(false).Order(), First(7)[..455].Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_seed_of_zero_or_less_leaves_the_random_source_alone(int seed)
    {
        // Seeds the random source first and then shuffles, so the result shows which of the two
        // seeds decided the order.
        string[] Shuffled(int sourceSeed, int shuffleSeed)
        {
            using var scope = new RuntimeScope();
            Dreamdig.Engine.GameRandom.InitState(sourceSeed);
            RandomAINameManager.ShuffleList(shuffleSeed);
            return RandomAINameManager.GetNamesArray(false);
        }

        // The source seeded with 99 beforehand shuffles exactly as a shuffle seeded with 99 does.
        Assert.Equal(Shuffled(1, 99), Shuffled(99, seed));
        // With 98 in the source the order differs, so a shuffle seed of zero or less really does
        // draw on the state the source was left in.
        Assert.NotEqual(Shuffled(1, 99), Shuffled(98, seed));
        m_scope.Runtime.MakeCurrent();
    }

    [Fact]
    public void A_shuffle_keeps_the_cursor()
    {
        RandomAINameManager.GetRandomName();
        RandomAINameManager.ShuffleList(5);

        // One pick came before the shuffle, so the next one reads index 1 of the new order instead
        // of starting again at 0.
        Assert.Equal(RandomAINameManager.GetNamesArray(false)[1], RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void Added_names_go_to_the_end_and_are_picked_when_the_cursor_reaches_them()
    {
        RandomAINameManager.AddName("Quillon", includeRestricted: false);
        RandomAINameManager.AddNames(["Brackwen", "Ostrel"], includeRestricted: true);

        // All three names reach the main pool in the order they were added. Quillon is missing
        // from the restricted pool because it was added with includeRestricted false.
        Assert.Equal(["Quillon", "Brackwen", "Ostrel"], RandomAINameManager.GetNamesArray(false)[455..]);
        Assert.Equal(["Brackwen", "Ostrel"], RandomAINameManager.GetNamesArray(true)[271..]);
        for (int i = 0; i < 455; i++)
        {
            RandomAINameManager.GetRandomName();
        }

        // The 455 picks pass over the built-in names, so this one reads index 455, the first
        // addition.
        Assert.Equal("Quillon", RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void A_pick_from_a_cleared_pool_says_which_pool_is_empty()
    {
        RandomAINameManager.ClearRestricted();
        RandomAINameManager.ClearNonRestriced();

        // An empty pool has nothing to wrap around to, so a pick throws, and the message names the
        // pool concerned.
        Assert.Contains("restricted", Assert.Throws<InvalidOperationException>(RandomAINameManager.GetRandomNameRestricted).Message);
        Assert.Contains("main", Assert.Throws<InvalidOperationException>(RandomAINameManager.GetRandomName).Message);
    }

    /// <summary>
    /// Every character must belong to the one script, so a name that mixes scripts or contains a
    /// digit gives "other". Kana accepts hiragana and katakana together.
    /// </summary>
    private static string ScriptOf(string name) => name switch
    {
        _ when Regex.IsMatch(name, @"^\p{IsCJKUnifiedIdeographs}+$") => "Han",
        _ when Regex.IsMatch(name, @"^[\p{IsHiragana}\p{IsKatakana}]+$") => "Kana",
        _ when Regex.IsMatch(name, @"^\p{IsHangulSyllables}+$") => "Hangul",
        _ when Regex.IsMatch(name, "^[A-Za-z]+$") => "Latin",
        _ => "other",
    };
}
