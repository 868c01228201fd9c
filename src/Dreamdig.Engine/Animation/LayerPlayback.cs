namespace Dreamdig.Engine.Animation;

/// <summary>Where one layer of one animator stands: its state, the state it fades from, and their times.</summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(AnimatorLayer layer, int index)
    {
        Layer = layer;
        Index = index;
        Weight = index == 0 ? 1f : layer.m_weight;
    }

    public AnimatorLayer Layer { get; }

    public int Index { get; }

    public float Weight { get; set; }

    public AnimatorState? State { get; set; }

    /// <summary>Normalised time of <see cref="State"/>.</summary>
    public float Time { get; set; }

    /// <summary>The state being faded out, or null.</summary>
    public AnimatorState? Previous { get; set; }

    public float PreviousTime { get; set; }

    public float FadeElapsed { get; set; }

    public float FadeDuration { get; set; }

    public bool FinishedRaised { get; set; }

    /// <summary>The slots any state of this layer animates.</summary>
    public int[] Slots { get; set; } = Array.Empty<int>();

    public bool InTransition => Previous != null;

    public void Enter(AnimatorState state, float normalizedTime, float fade)
    {
        if (fade > 0f && State != null)
        {
            Previous = State;
            PreviousTime = Time;
            FadeElapsed = 0f;
            FadeDuration = fade;
        }
        else
        {
            Previous = null;
        }
        State = state;
        Time = normalizedTime;
        FinishedRaised = false;
    }
}
