using System.Collections;
using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Characters;

/// <summary>
/// A pickup that wobbles where it lies and, when taken, pops with an effect and disappears. A star is
/// also counted for the stage's record; a key is not.
/// </summary>
public abstract class Collectable : Pickupable
{
    public const float VANISH_DELAY = 0.1f;
    public static readonly Vector3 EFFECT_OFFSET = new(0f, 0f, -1f);

    [SerializeField] internal GameObject? m_successVFX = null;
    [SerializeField] internal Transform? m_rotationNode = null;
    [SerializeField] internal float m_rotationMagnitude = 0f;
    [SerializeField] internal float m_rotationFrequency = 0f;
    private float m_rotationTimer;

    protected override void Update()
    {
        m_rotationTimer += Time.DeltaTime;
        if (m_rotationNode != null)
        {
            float degrees = m_rotationMagnitude * MathF.Sin(m_rotationTimer * m_rotationFrequency);
            m_rotationNode.LocalRotation = Quat.Euler(0f, 0f, degrees);
        }
    }

    protected override void OnTriggered(Item item)
    {
        DebugLog.Log("Collected star!");
        StartCoroutine(Vanish());
    }

    private IEnumerator Vanish()
    {
        yield return new WaitForSeconds(VANISH_DELAY);
        SuccessEffect.Spawn(m_successVFX, Transform.Position + EFFECT_OFFSET);
        Destroy(GameObject);
    }
}
