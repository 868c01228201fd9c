namespace HXCore;

/// <summary>A platform's vibration: whether it can be felt, and one vibration of a <see cref="HapticsManager.HapticType"/>.</summary>
public abstract class HapticsBase
{
    public abstract bool IsSupported();

    public abstract void Trigger(int type);
}
