using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>
/// A darker copy of a label drawn just behind it, so light text stays readable over the sand. It takes
/// the label's text after every per-frame update, whoever wrote it.
/// </summary>
public sealed class TextShadow : Component
{
    [SerializeField] private Text? m_source = null;
    private Text? m_text;

    protected override void Awake() => m_text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        // Compared and copied as characters: reading the label's string would make one for a label given characters.
        if (m_source != null && m_text != null)
        {
            m_text.SetText(m_source.Characters);
        }
    }
}
