/*
 * Runs a second runtime beside the test's own and checks that generated clips, voice numbers and
 * the missing-font message stay separate. Static entry points such as SynthClips and DebugLog
 * answer for the current runtime, so each test calls MakeCurrent before it acts on either side.
 */
using Dreamdig.Engine.Audio;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.Core;

/// <summary>What the engine makes or reports for a run stays that run's own when a second runtime runs beside it.</summary>
public sealed class RuntimeOwnAssetsTests : ContentTestBase
{
    [Fact]
    public void A_made_in_code_clip_is_each_runtimes_own()
    {
        AudioClip mine = Resources.Load<AudioClip>("Synth/Click")!;
        AudioClip theirs;
        using (var second = new RuntimeScope())
        {
            second.Runtime.MakeCurrent();
            theirs = SynthClips.Get("Synth/Click")!;
            // A clip shared between the runtimes would carry this new name into mine, which is
            // later expected to still read "Click".
            theirs.Name = "Renamed by the other run";
            Assert.Same(theirs, Resources.Load<AudioClip>("Synth/Click"));
        }
        Runtime.MakeCurrent();

        Assert.NotSame(mine, theirs);
        Assert.Equal("Click", mine.Name);
        Assert.Same(mine, SynthClips.Get("Synth/Click"));
        Assert.Equal(mine.EncodedData, theirs.EncodedData);
    }

    [Fact]
    public void Voices_are_numbered_in_their_own_runtime()
    {
        AudioClip click = SynthClips.Get("Synth/Click")!;
        AudioSource mine = new GameObject("Mine").AddComponent<AudioSource>();
        mine.PlayOneShot(click);
        using (var second = new RuntimeScope())
        {
            second.Runtime.MakeCurrent();
            AudioSource theirs = new GameObject("Theirs").AddComponent<AudioSource>();
            theirs.PlayOneShot(SynthClips.Get("Synth/Click"));
            theirs.PlayOneShot(SynthClips.Get("Synth/Click"));
            Assert.Equal([1, 2], theirs.Voices.Select(v => v.Id));
        }
        Runtime.MakeCurrent();
        // With one shared counter the second run would have taken 2 and 3, and this voice would be
        // 4 instead of 2.
        mine.PlayOneShot(click);
        Assert.Equal([1, 2], mine.Voices.Select(v => v.Id));
    }

    [Fact]
    public void Each_run_without_its_font_says_so_once()
    {
        // No font in this test's content folder, none beside the test assembly: the default falls back.
        Assert.Same(Font.Approximate, Font.Default);
        Assert.Same(Font.Approximate, Font.Default);
        Assert.Single(DebugLog.Recent, l => l.Contains("no font at"));
        using var second = new RuntimeScope();
        second.Runtime.MakeCurrent();
        // Gives the second run the same folder without a font, so it falls back too and must log
        // its own single message.
        ContentPaths.Root = ContentRoot;
        Assert.Same(Font.Approximate, Font.Default);
        Assert.Single(DebugLog.Recent, l => l.Contains("no font at"));
        // The using declaration disposes the second scope after this line, when the first runtime
        // is already current again.
        Runtime.MakeCurrent();
    }
}
