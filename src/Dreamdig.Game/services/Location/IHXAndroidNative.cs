namespace HXCore;

/// <summary>A platform bridge to a native library, started once.</summary>
public interface IHXAndroidNative
{
    void Initialize();
}
