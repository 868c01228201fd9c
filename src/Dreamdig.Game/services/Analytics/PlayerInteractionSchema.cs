namespace HXCore;

/// <summary>"player_interaction": the player used a system (a switch toggled, a reward collected) and with what value.</summary>
public sealed class PlayerInteractionSchema : AnalyticsSchema
{
    /// <summary>What the player did; the record carries the name.</summary>
    public enum InteractionAction
    {
        TOGGLED = 0,
        COLLECT = 1,
        DOUBLE = 2,
        TRIPLE = 3,
        ACCEPT = 4,
        DECLINE = 5,
        CORRECT = 6,
        WRONG = 7,
        CLICK = 8,
        EXIT = 9,
        NONE = 10,
    }

    public const string EVENT_NAME = "player_interaction";
    public const string SYSTEM_PARAMETER = "system";
    public const string ACTION_PARAMETER = "action";
    public const string VALUE_PARAMETER = "value";

    public PlayerInteractionSchema(string system, InteractionAction action, long value)
        : base(EVENT_NAME)
    {
        SetParameter(SYSTEM_PARAMETER, system);
        SetParameter(ACTION_PARAMETER, action.ToString());
        SetParameter(VALUE_PARAMETER, value);
    }
}
