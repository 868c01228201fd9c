/*
 * Each call appends an entry to Calls, so tests can compare names, arguments and order.
 */
namespace Dreamdig.Engine.Tests.UI;

/// <summary>Methods for buttons to call.</summary>
public sealed class ClickTarget : Component
{
    public readonly List<string> Calls = new();

    public void StartGame() => Calls.Add("StartGame");

    public void Choose(string what) => Calls.Add("Choose:" + what);
}
