namespace HXCore;

/// <summary>"game_level_progress": a stage was started, completed or failed.</summary>
public sealed class GameLevelProgressSchema : AnalyticsSchema
{
    public enum ProgressState
    {
        START = 0,
        COMPLETE = 1,
        FAIL = 2,
    }

    public const string EVENT_NAME = "game_level_progress";
    public const string LEVEL_PARAMETER = "game_level_value";
    public const string STAGE_PARAMETER = "game_stage_value";
    public const string CONTEXT_PARAMETER = "game_stage_context";

    public GameLevelProgressSchema(int level, int stage, ProgressState state)
        : base(EVENT_NAME)
    {
        SetParameter(LEVEL_PARAMETER, level);
        SetParameter(STAGE_PARAMETER, stage);
        SetParameter(CONTEXT_PARAMETER, ContextName(state));
    }

    /// <summary>Any state other than start and complete is reported as a failure.</summary>
    public static string ContextName(ProgressState state) => state switch
    {
        ProgressState.START => "start",
        ProgressState.COMPLETE => "complete",
        _ => "fail",
    };
}
