using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXGameplay;

namespace HXUserInterface;

/// <summary>Writes the current level, counted from 1, into the label on the same object when it first shows.</summary>
public sealed class LevelNumberLabel : Component
{
    [SerializeField] private string m_format = "LEVEL {0}";

    protected override void Start()
    {
        Text? label = GetComponent<Text>();
        if (label != null && GameManager.Exist)
        {
            label.text = string.Format(CultureInfo.InvariantCulture, m_format, GameManager.Instance.CurrentLevelNumber + 1);
        }
    }
}
