using System.Globalization;
using System.Numerics;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI.Controls;

/// <summary>A controllable of every kind that writes down what it is told: "start", "(x, y)", "stop".</summary>
public sealed class ControlLog : IVirtualControllable, IJoyControllable, IDragControllable, IOffsetControllable
{
    public readonly List<string> Calls = new();

    public Vector2 Last { get; private set; }

    public IEnumerable<string> Changes => Calls.Where(c => c.StartsWith('('));

    public void ControlStart() => Calls.Add("start");

    public void ControlChanged(Vector2 offset)
    {
        Last = offset;
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"({offset.X:0.###}, {offset.Y:0.###})"));
    }

    public void ControlStop() => Calls.Add("stop");
}
