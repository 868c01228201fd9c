namespace HXGameplay;

/// <summary>A listener of <see cref="GameplayEvents.NewProgressRewardable"/>.</summary>
public delegate void ProgressRewardableDelegate(IProgressRewardable progressRewardable);
