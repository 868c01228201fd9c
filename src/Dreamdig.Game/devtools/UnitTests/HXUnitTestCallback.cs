using System.Runtime.CompilerServices;

namespace HXTools;

/// <summary>
/// What an in-game test reports through: success or failure, with where it was called from. The tool that
/// runs the tests decides what those mean through the delegate.
/// </summary>
public sealed class HXUnitTestCallback
{
    public interface IDelegate
    {
        void OnSuccess(string callerName, string callerPath, int callerLineNumber);

        void OnFailure(string callerName, string callerPath, int callerLineNumber);
    }

    public IDelegate? m_delegate;

    public void Initialise(IDelegate? callbackDelegate) => m_delegate = callbackDelegate;

    public void Success(
        [CallerMemberName] string callerName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int callerLineNumber = 0)
        => m_delegate?.OnSuccess(callerName, callerPath, callerLineNumber);

    public void Failed(
        [CallerMemberName] string callerName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int callerLineNumber = 0)
        => m_delegate?.OnFailure(callerName, callerPath, callerLineNumber);
}
