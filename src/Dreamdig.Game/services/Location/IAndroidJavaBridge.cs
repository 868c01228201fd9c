namespace HXCore;

/// <summary>
/// The few calls into Java that native bridges make. Only an Android build has one; the desktop has none,
/// so nothing that needs it is ever created there.
/// </summary>
public interface IAndroidJavaBridge
{
    /// <summary>The class whose static "currentActivity" field holds the app's running activity.</summary>
    string PlayerClassName { get; }

    /// <summary>A new Java object of <paramref name="className"/>, made with no constructor arguments.</summary>
    object NewObject(string className);

    object GetStaticField(string className, string fieldName);

    /// <summary>Calls an instance method; Java exceptions come back as exceptions of the bridge.</summary>
    void Call(object target, string methodName, params object[] args);
}
