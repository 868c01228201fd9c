using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;

namespace Dreamdig.Game.Characters;

/// <summary>
/// Gives a standing character some variety: each time the idle cycle comes round again, the idle blend
/// glides on to the next entry of an authored sequence, which starts at a random entry.
/// </summary>
public sealed class PlayRandomIdleAnims : Component
{
    public const string IDLE_BLEND = "IdleBlend";

    [SerializeField] internal int m_numIdleAnims = 6;
    [SerializeField] internal int[] m_idleSequence = Array.Empty<int>();
    [SerializeField] internal float m_lerpSpeed = 0.5f;
    private Animator? m_animator;
    private float m_interpolator;
    private float m_target;
    private int m_index;

    public float Interpolator => m_interpolator;

    public float Target => m_target;

    protected override void Start()
    {
        m_animator = GetComponent<Animator>();
        if (m_animator == null || m_idleSequence.Length == 0)
        {
            return;
        }
        StartCoroutine(IdleRoutine());
    }

    protected override void Update()
    {
        m_interpolator = Mathf.MoveTowards(m_interpolator, m_target, m_lerpSpeed * Time.DeltaTime);
        if (m_animator != null && m_animator.HasParameter(IDLE_BLEND))
        {
            m_animator.SetFloat(IDLE_BLEND, m_interpolator);
        }
    }

    private IEnumerator IdleRoutine()
    {
        m_index = GameRandom.Range(0, m_idleSequence.Length);
        float f = SelectNext();
        yield return null;
        while (true)
        {
            float g = CycleFraction();
            f = g >= f ? g : SelectNext();
            yield return null;
        }
    }

    /// <summary>Aims the blend at the current entry, steps to the next, and returns where the cycle stands now.</summary>
    private float SelectNext()
    {
        m_target = m_numIdleAnims > 1 ? m_idleSequence[m_index] / (float)(m_numIdleAnims - 1) : 0f;
        m_index = (m_index + 1) % m_idleSequence.Length;
        return CycleFraction();
    }

    private float CycleFraction()
    {
        float t = m_animator!.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        return t - MathF.Floor(t);
    }
}
