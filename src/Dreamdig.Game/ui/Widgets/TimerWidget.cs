using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>
/// A clock on the screen, counting up or down, shown as "00:00", seconds, or seconds plus one; authored
/// actions fire as the shown second passes their time, at most one per second, latest time first.
/// </summary>
public sealed class TimerWidget : Component
{
    public enum Format
    {
        MINUTES_SECONDS = 0,
        SECONDS = 1,
        SECONDS_PLUS_1 = 2,
    }

    [Serializable]
    public sealed class TimeAction
    {
        public int time;
        public AuthoredEvent action = new();
    }

    public Text? m_display;
    public Format m_displayFormat = Format.MINUTES_SECONDS;
    public List<TimeAction> m_timeActions = new();

    private float m_timer;
    private bool m_running;
    private bool m_countDown;
    private float m_time;
    private int m_lastSecond = -1;
    // The shown text only changes with the whole second; formatting it every frame would make garbage each frame.
    private int m_shownSecond = int.MinValue;
    private Text? m_shownOn;
    private Action? m_countDownFinishedCallback;

    /// <summary>The whole second at which the last timed action of any timer fired, kept for the running game.</summary>
    private sealed class ActionClock
    {
        public int Second;
    }

    public static int ActionTime => EngineRuntime.HasCurrent ? EngineRuntime.Current.Local<ActionClock>().Second : 0;

    protected override void Awake() => m_timeActions.Sort((a, b) => b.time.CompareTo(a.time));

    public void StartTimer()
    {
        m_timer = 0f;
        m_countDown = false;
        m_running = true;
    }

    public void StartCountDown(float seconds, Action? callback)
    {
        m_timer = m_time = seconds;
        m_countDownFinishedCallback = callback;
        m_countDown = true;
        m_running = true;
    }

    public void PauseTimer() => m_running = false;

    public void ResumeTimer() => m_running = true;

    /// <summary>A count-down goes back to 0, a count-up to its start time.</summary>
    public void Reset() => m_timer = m_countDown ? 0f : m_time;

    public void AddTime(float seconds) => m_timer += seconds;

    public bool IsRunning() => m_running;

    public float GetTime() => m_timer;

    public void SetDisplay(Text? display) => m_display = display;

    protected override void Update()
    {
        if (!m_running)
        {
            return;
        }
        if (m_countDown)
        {
            m_timer -= Time.DeltaTime;
            if (m_timer <= 0f)
            {
                m_running = false;
                m_timer = 0f;
                m_countDownFinishedCallback?.Invoke();
            }
        }
        else
        {
            m_timer += Time.DeltaTime;
        }
        int s = (int)MathF.Floor(m_timer);
        if (m_display != null && (s != m_shownSecond || m_display != m_shownOn))
        {
            Span<char> shown = stackalloc char[MAX_FORMATTED_LENGTH];
            m_display.SetText(shown[..FormatTime(m_timer, m_displayFormat, shown)]);
            m_shownSecond = s;
            m_shownOn = m_display;
        }
        if (s != m_lastSecond && m_timeActions.Count > 0 && m_timeActions[0].time >= s)
        {
            Runtime.Local<ActionClock>().Second = s;
            TimeAction next = m_timeActions[0];
            m_timeActions.RemoveAt(0);
            next.action.Invoke();
        }
        m_lastSecond = s;
    }

    public static string FormatTime(float timer, Format format)
    {
        Span<char> shown = stackalloc char[MAX_FORMATTED_LENGTH];
        return new string(shown[..FormatTime(timer, format, shown)]);
    }

    /// <summary>Room for any time in any format: the longest, "-2147483648:-59", has 15 characters.</summary>
    public const int MAX_FORMATTED_LENGTH = 32;

    /// <summary>Writes the shown time into <paramref name="into"/> (at least <see cref="MAX_FORMATTED_LENGTH"/> long) and returns its length; makes no string.</summary>
    public static int FormatTime(float timer, Format format, Span<char> into)
    {
        int s = (int)MathF.Floor(timer);
        int written;
        switch (format)
        {
            case Format.SECONDS:
                s.TryFormat(into, out written, default, CultureInfo.InvariantCulture);
                return written;
            case Format.SECONDS_PLUS_1:
                (s + 1).TryFormat(into, out written, default, CultureInfo.InvariantCulture);
                return written;
            default:
                ((int)MathF.Floor(timer / 60f)).TryFormat(into, out written, "00", CultureInfo.InvariantCulture);
                into[written++] = ':';
                (s % 60).TryFormat(into[written..], out int seconds, "00", CultureInfo.InvariantCulture);
                return written + seconds;
        }
    }
}
