using System.Numerics;
using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// Moves a translucent copy of the character or ball along a replayed run: it takes the poses, pops at a
/// recorded star, fades when the run is over, and (when the ghosts rubber-band) hurries when the player
/// is ahead, lower down the sand, and dawdles when the player is behind.
/// </summary>
public sealed class TournamentGhost : Component, IGhostPlayer
{
    private const float POP_TIME = 0.3f;
    private const float FADE_TIME = 0.8f;
    private const float IN_FRONT_OF_SAND = -0.7f;

    private TournamentRound? m_round;
    private Transform? m_player;
    private Vector3 m_baseScale = Vector3.One;
    private float m_pop;
    private float m_fade = -1f;

    /// <summary>Poses taken so far.</summary>
    public int PosesTaken { get; private set; }

    public bool HasFinished => m_fade >= 0f;

    public void Follow(TournamentRound round, Transform? player)
    {
        m_round = round;
        m_player = player;
        m_baseScale = Transform.LocalScale;
    }

    public void SetRecordData(Vector3 position, Quaternion rotation, List<GhostManager.Metadata>? metadata)
    {
        // The run went through tunnels of its own: drawn in front of the slab's face, the ghost shows over
        // the sand the player has not dug rather than vanishing into it.
        Transform.Position = position with { Z = MathF.Min(position.Z, IN_FRONT_OF_SAND) };
        Transform.Rotation = rotation;
        foreach (GhostManager.Metadata entry in metadata ?? [])
        {
            if (entry.key == TournamentRound.METADATA_SCALE && entry.vector3Value != Vector3.Zero)
            {
                m_baseScale = entry.vector3Value;
            }
        }
        PosesTaken++;
    }

    public void TriggerEvent(int recordedEvent, List<GhostManager.Metadata>? metadata)
    {
        if (recordedEvent == TournamentRound.EVENT_STAR)
        {
            m_pop = POP_TIME;
        }
    }

    public void Finish()
    {
        m_fade = FADE_TIME;
        DebugLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"tournament ghost finished its run after {PosesTaken} poses"));
    }

    public bool IsMoving() => m_round != null && m_round.IsPlaying;

    public float RubberBandingValue()
    {
        if (m_player == null)
        {
            return 1f;
        }
        return Math.Clamp(1f + 0.1f * (Transform.Position.Y - m_player.Position.Y), 0.5f, 1.5f);
    }

    protected override void Update()
    {
        float pop = m_pop > 0f ? 1f + 0.35f * MathF.Sin(MathF.PI * m_pop / POP_TIME) : 1f;
        m_pop = MathF.Max(0f, m_pop - Time.DeltaTime);
        float fade = 1f;
        if (m_fade >= 0f)
        {
            m_fade -= Time.DeltaTime;
            fade = MathF.Max(0f, m_fade / FADE_TIME);
            if (m_fade <= 0f)
            {
                GameObject.SetActive(false);
                return;
            }
        }
        Transform.LocalScale = m_baseScale * pop * (0.6f + 0.4f * fade);
    }
}
