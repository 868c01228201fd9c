namespace HXCore;

/// <summary>"player_created": logged once, on the first launch of an install.</summary>
public sealed class PlayerCreatedSchema : AnalyticsSchema
{
    public const string EVENT_NAME = "player_created";

    public PlayerCreatedSchema()
        : base(EVENT_NAME)
    {
    }
}
