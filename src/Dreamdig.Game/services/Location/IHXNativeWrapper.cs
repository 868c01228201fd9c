namespace HXCore;

/// <summary>The platform-neutral entry point that creates and starts a native bridge.</summary>
public interface IHXNativeWrapper
{
    void Initialize();
}
