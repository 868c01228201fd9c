using System.Collections;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Ragdoll;
using Dreamdig.Game.Cameras;
using Dreamdig.Game.Devices;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>
/// A ragdoll character. It stands on an upright reference body whose animated skeleton the ragdoll's
/// pins and muscles follow. Sliding or falling faster than a walk makes it collapse into a limp ragdoll;
/// once its hips have lain still for a moment it gets up where they are. A goal puts it to sleep for good.
/// </summary>
public class Pawn : Item
{
    public enum State
    {
        STANDING = 0,
        RAGDOLLED = 1,
        FLYING_IN_FAN_VOLUME = 2,
        ASLEEP = 3,
        DEAD = 4,
        ANIMATING = 5,
    }

    public const float STANDING_FALLOVER_TIMEOUT = 0.0f;
    public const float RAGDOLL_PIN_WEIGHT = 0.1f;
    public const float FLYING_PIN_WEIGHT = 0.0f;
    public const float STATIONARY_MAX_SPEED = 0.1f;
    public const float STATIONARY_TIME_BEFORE_STANDING = 0.6f;
    public const float MOVING_MIN_SPEED = 1.0f;
    public const float MOVING_TIME_BEFORE_FALLING = 0.15f;
    public const float STANDUP_LERP_DURATION = 0.25f;
    public const float MIN_REPOSITION_DISTANCE = 0.5f;

    /// <summary>Where on the body an attachable of a given kind is fixed.</summary>
    [Serializable]
    public struct AttachablePair
    {
        public Attachable.AttachPosition id;
        public Transform? node;
    }

    public const string FALL_OVER_TRIGGER = "FallOver";
    public const string GET_UP_TRIGGER = "GetUp";

    private const float SLEEP_PIN_WEIGHT = 0f;
    private const float LIMP_MUSCLE_WEIGHT = 0.25f;
    private const float SLEEP_ANIMATOR_SPEED = 0.25f;
    private const float ANIMATION_PIN_WEIGHT = 0.95f;
    private const float OPEN_MOUTH_TIMEOUT = 100f;
    private const float SLEEP_FOCUS_REMOVAL_DELAY = 1.6f;
    private static readonly Vector3 HIPS_TO_REFERENCE = new(0f, 0.6f, 0f);

    [SerializeField] internal Rigidbody? m_rigidBody = null;
    [SerializeField] internal RagdollPuppet? m_puppet = null;
    [SerializeField] internal Animator? m_animator = null;
    [SerializeField] internal Rigidbody? m_hipsRigidbody = null;
    [SerializeField] internal GameObject? m_rootNode = null;
    [SerializeField] internal GameObject? m_colliderVisualisation = null;
    [SerializeField] internal bool m_drawColliderGizmo = false;
    [SerializeField] internal RagDoll? m_ragdoll = null;
    [SerializeField] internal float m_muscleWeightWhenUnderwater = 0.1f;
    [SerializeField] internal GameObject? m_eyes = null;
    [SerializeField] internal GameObject? m_deadEyes = null;
    [SerializeField] internal GameObject? m_openMouth = null;
    [SerializeField] internal CameraFocusPoint? m_cameraFocusPoint = null;
    [SerializeField] internal AttachablePair[] m_attachPoints = [];
    [NonSerialized] internal bool[] m_attachPointOccupied = [];
    private State m_state = State.STANDING;
    private float m_stationaryTime;
    private float m_movingTime;
    private float m_dontFallOverTimeOut;
    private float m_initialPinWeight;
    private float m_standUpTimer = STANDUP_LERP_DURATION;
    private Vector3 m_windForce;

    public State CurrentState => m_state;

    public bool IsStanding => m_state == State.STANDING;

    public CameraFocusPoint? CameraFocusPoint => m_cameraFocusPoint != null ? m_cameraFocusPoint : null;

    public GameObject RootNode => m_rootNode != null ? m_rootNode : GameObject;

    public RagdollPuppet? Puppet => m_puppet;

    public Rigidbody? ReferenceBody => m_rigidBody;

    /// <summary>Seconds of stillness the ragdoll still needs before it gets up.</summary>
    public float StationaryTime => m_stationaryTime;

    public Vector3 WindForce => m_windForce;

    public Vector3 HipsPosition() => m_hipsRigidbody != null ? m_hipsRigidbody.Position : Transform.Position;

    protected override void Awake()
    {
        // The reference body stands in for the whole figure against the sand; the ragdoll's own bodies
        // share its space and must not push it about, from the very first physics step.
        Collider? reference = m_rigidBody != null ? m_rigidBody.GetComponent<Collider>() : null;
        PhysicsScene? scene = PhysicsScene.Current;
        if (reference == null || m_puppet == null || scene == null)
        {
            return;
        }
        foreach (Collider limb in m_puppet.GetComponentsInChildren<Collider>(true))
        {
            scene.IgnoreCollision(reference, limb);
        }
    }

    protected override void Start()
    {
        m_initialPinWeight = m_puppet!.PinWeight;
        m_standUpTimer = STANDUP_LERP_DURATION;
        m_attachPointOccupied = new bool[m_attachPoints.Length];
        CharacterManager? characters = Runtime.Services.Find<CharacterManager>();
        characters?.RegisterCharacter(this);
        foreach (Rigidbody body in m_puppet.GetComponentsInChildren<Rigidbody>(true))
        {
            body.GameObject.AddComponent<FloatIfUnderWater>().SetRigidbody(body);
            body.GameObject.AddComponent<StopIfOnSpikes>().SetRigidbody(body, this);
        }
    }

    protected override void Update()
    {
        if (m_state == State.RAGDOLLED)
        {
            DetectStandingUp();
        }
        else if (m_state == State.STANDING)
        {
            DetectFallingOver();
        }
        CheckForHipsUnderwater();
        if (m_colliderVisualisation != null)
        {
            m_colliderVisualisation.SetActive(m_drawColliderGizmo);
        }
    }

    /// <summary>The wind is a continuous push: it goes on every physics step, however many a frame runs.</summary>
    protected override void FixedUpdate()
    {
        if (m_ragdoll != null)
        {
            m_ragdoll.ApplyWindForce(m_windForce);
        }
    }

    private void DetectFallingOver()
    {
        DoStandUpPinWeightLerp();
        float speed = m_rigidBody!.Velocity.Length();
        m_dontFallOverTimeOut -= Time.DeltaTime;
        if (speed > MOVING_MIN_SPEED && m_dontFallOverTimeOut <= 0f)
        {
            m_movingTime += Time.DeltaTime;
            if (m_movingTime > MOVING_TIME_BEFORE_FALLING)
            {
                FallOver();
            }
        }
        else
        {
            m_movingTime = 0f;
        }
    }

    /// <summary>Eases the pins back to full strength after getting up, so the ragdoll is not yanked upright.</summary>
    private void DoStandUpPinWeightLerp()
    {
        m_standUpTimer += Time.DeltaTime;
        float k = Mathf.Clamp01(m_standUpTimer / STANDUP_LERP_DURATION);
        m_puppet!.PinWeight = RAGDOLL_PIN_WEIGHT + (m_initialPinWeight - RAGDOLL_PIN_WEIGHT) * k;
    }

    private void DetectStandingUp()
    {
        // Hips under water cannot stand: getting up there would only fall over again in the same frame.
        if (UnderWaterDistance(HipsPosition()) > 0f)
        {
            m_stationaryTime = MathF.Max(m_stationaryTime, STATIONARY_TIME_BEFORE_STANDING);
            return;
        }
        float speed = m_hipsRigidbody!.Velocity.Length();
        if (speed < STATIONARY_MAX_SPEED)
        {
            m_stationaryTime -= Time.DeltaTime;
            if (m_stationaryTime <= 0f)
            {
                StandUp();
            }
        }
        else
        {
            m_stationaryTime = MathF.Max(m_stationaryTime, STATIONARY_TIME_BEFORE_STANDING);
        }
    }

    /// <summary>Collapses into a limp ragdoll, from whatever state; callers decide when that may happen.</summary>
    public void FallOver()
    {
        DebugLog.Log("FallOver");
        SetTrigger(FALL_OVER_TRIGGER);
        m_puppet!.PinWeight = RAGDOLL_PIN_WEIGHT;
        HoldReference(true);
        m_state = State.RAGDOLLED;
        m_stationaryTime = STATIONARY_TIME_BEFORE_STANDING;
        StartCoroutine(OpenMouthWhileRagdolled());
    }

    private IEnumerator OpenMouthWhileRagdolled()
    {
        OpenMouth(true);
        float timer = OPEN_MOUTH_TIMEOUT;
        yield return null;
        while (true)
        {
            timer -= Time.DeltaTime;
            if (timer <= 0f || m_state != State.RAGDOLLED)
            {
                OpenMouth(false);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Gets up over the hips. The ragdoll is not frozen and placed on the standing pose (that snapped every
    /// body up at once): its pins ease back in from ragdoll strength and pull it up.
    /// </summary>
    private void StandUp()
    {
        MoveReferenceToHips();
        m_puppet!.PinWeight = m_initialPinWeight;
        SetTrigger(GET_UP_TRIGGER);
        m_state = State.STANDING;
        HoldReference(false);
        m_standUpTimer = 0f;
        m_movingTime = 0f;
        m_dontFallOverTimeOut = STANDING_FALLOVER_TIMEOUT;
    }

    /// <summary>
    /// Over the hips, but in the reference body's own depth: it may not move along z, so placed at the depth of
    /// limp hips that lie against the slab's back or front wall it would stand in that wall, and the solver,
    /// able to push it out only through the sliver of the contact normal off the z axis, flings it away.
    /// </summary>
    private void MoveReferenceToHips()
    {
        Vector3 target = HipsPosition() + HIPS_TO_REFERENCE;
        target.Z = Transform.Position.Z;
        if (Vector3.Distance(Transform.Position, target) > MIN_REPOSITION_DISTANCE)
        {
            Transform.Position = target;
        }
        m_hipsRigidbody!.Velocity = Vector3.Zero;
        m_rigidBody!.Velocity = Vector3.Zero;
    }

    /// <summary>A character in water cannot stand: it goes limp, with weak muscles, until it is out.</summary>
    private void CheckForHipsUnderwater()
    {
        float depth = UnderWaterDistance(HipsPosition());
        if (m_state is State.ASLEEP or State.DEAD)
        {
            return;
        }
        if (depth > 0f)
        {
            m_puppet!.MuscleWeight = m_muscleWeightWhenUnderwater;
            if (m_state != State.RAGDOLLED)
            {
                FallOver();
            }
        }
        else
        {
            m_puppet!.MuscleWeight = 1f;
        }
    }

    /// <summary>How far below the stage's water a point lies; a level controller without water has none.</summary>
    private float UnderWaterDistance(Vector3 point)
    {
        WaterBoxManager? water = Runtime.Services.Find<WaterBoxManager>();
        return water != null ? water.UnderWaterDistance(point, out _) : 0f;
    }

    /// <summary>Carried by a fan's air stream: the wind pushes the limp ragdoll along.</summary>
    public void EnteredFanVolume(FanVolume? fanVolume)
    {
        if (fanVolume == null)
        {
            return;
        }
        m_windForce = fanVolume.WindSpeed();
        m_state = State.FLYING_IN_FAN_VOLUME;
        m_puppet!.PinWeight = FLYING_PIN_WEIGHT;
    }

    public void LeftFanVolume(FanVolume? fanVolume)
    {
        if (fanVolume == null)
        {
            return;
        }
        m_windForce = Vector3.Zero;
        m_state = State.RAGDOLLED;
        m_stationaryTime = STATIONARY_TIME_BEFORE_STANDING;
    }

    /// <summary>Fixes an attachable to the attach point of its kind (the last such point when there are several); without one it stays loose.</summary>
    public void AttachAttachable(Attachable attachable)
    {
        int index = AttachIndexFromAttachPosition(attachable.GetAttachPosition());
        Transform? node = index >= 0 ? m_attachPoints[index].node : null;
        if (node == null)
        {
            return;
        }
        attachable.AttachToNode(node);
        if (index < m_attachPointOccupied.Length)
        {
            m_attachPointOccupied[index] = true;
        }
    }

    /// <summary>The index of the last attach point of <paramref name="position"/>'s kind, or -1.</summary>
    public int AttachIndexFromAttachPosition(Attachable.AttachPosition position)
    {
        int found = -1;
        for (int i = 0; i < m_attachPoints.Length; i++)
        {
            if (m_attachPoints[i].id == position)
            {
                found = i;
            }
        }
        return found;
    }

    /// <summary>The node of the last attach point of <paramref name="position"/>'s kind; null without one.</summary>
    public Transform? AttachNode(Attachable.AttachPosition position)
    {
        int index = AttachIndexFromAttachPosition(position);
        return index >= 0 ? m_attachPoints[index].node : null;
    }

    public bool IsAttachPointOccupied(int index) => index >= 0 && index < m_attachPointOccupied.Length && m_attachPointOccupied[index];

    /// <summary>A character that reaches any goal falls asleep there.</summary>
    public override void ReachedGoal() => GoToSleep();

    private void GoToSleep()
    {
        FallOver();
        m_state = State.ASLEEP;
        m_puppet!.PinWeight = SLEEP_PIN_WEIGHT;
        m_puppet.MuscleWeight = LIMP_MUSCLE_WEIGHT;
        SetAnimatorSpeed(SLEEP_ANIMATOR_SPEED);
        m_stationaryTime = float.MaxValue;
        StartCoroutine(RemoveFocusPointAfterSleeping());
    }

    /// <summary>Once the sleeper has settled, the camera frames whoever is still on the way.</summary>
    private IEnumerator RemoveFocusPointAfterSleeping()
    {
        yield return new WaitForSeconds(SLEEP_FOCUS_REMOVAL_DELAY);
        CameraFocusPoint?.Remove();
    }

    /// <summary>Goes limp for good, with crossed-out eyes. Dying twice changes nothing.</summary>
    public void Die()
    {
        if (m_state == State.DEAD)
        {
            return;
        }
        m_state = State.DEAD;
        m_puppet!.PinWeight = 0f;
        m_puppet.MuscleWeight = LIMP_MUSCLE_WEIGHT;
        HoldReference(true);
        m_stationaryTime = float.MaxValue;
        SetAnimatorSpeed(0f);
        ShowDeadEyes();
    }

    public void ShowDeadEyes()
    {
        if (m_eyes != null)
        {
            m_eyes.SetActive(false);
        }
        if (m_deadEyes != null)
        {
            m_deadEyes.SetActive(true);
        }
    }

    public void OpenMouth(bool open)
    {
        if (m_openMouth != null)
        {
            m_openMouth.SetActive(open);
        }
    }

    /// <summary>
    /// Plays a scripted animation exactly, the ragdoll following the skeleton kinematically, and stands
    /// the character again when it ends. A fallen character is first brought back over its hips.
    /// </summary>
    public IEnumerator DoAnimationFromRagdoll(string animationName)
    {
        if (m_state is not (State.STANDING or State.ANIMATING))
        {
            MoveReferenceToHips();
        }
        yield return null;
        yield return new WaitForFrames(3);
        SetAnimatorSpeed(1f);
        m_puppet!.PinWeight = ANIMATION_PIN_WEIGHT;
        m_puppet.MuscleWeight = 1f;
        m_puppet.Mode = PuppetMode.KINEMATIC;
        float length = 0f;
        if (m_animator != null)
        {
            m_animator.Play(animationName, -1, 0f);
            length = m_animator.GetCurrentAnimatorStateInfo(0).Length;
        }
        m_state = State.ANIMATING;
        HoldReference(false);
        m_standUpTimer = STANDUP_LERP_DURATION;
        m_movingTime = 0f;
        m_dontFallOverTimeOut = STANDING_FALLOVER_TIMEOUT;
        yield return new WaitForSeconds(length);
        m_state = State.STANDING;
        m_puppet.Mode = PuppetMode.ACTIVE;
    }

    /// <summary>
    /// Holds the reference body still where it is, or lets it stand and fall again. A held reference also
    /// stops colliding: it is left behind in the tunnel where the character fell over, and would otherwise
    /// be an invisible post that balls and other characters bump into.
    /// </summary>
    private void HoldReference(bool hold)
    {
        m_rigidBody!.IsKinematic = hold;
        Collider? shape = m_rigidBody.GetComponent<Collider>();
        if (shape != null)
        {
            shape.Enabled = !hold;
        }
    }

    private void SetTrigger(string trigger)
    {
        if (m_animator != null && m_animator.HasParameter(trigger))
        {
            m_animator.SetTrigger(trigger);
        }
    }

    private void SetAnimatorSpeed(float speed)
    {
        if (m_animator != null)
        {
            m_animator.Speed = speed;
        }
    }
}
