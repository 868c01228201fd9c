using Dreamdig.Engine;

namespace HXTools;

/// <summary>Keeps a capture scene's level-complete screen hidden until the scene's ending.</summary>
public sealed class CPICanvas : Component
{
    public GameObject? m_levelCompleteScreen;

    protected override void Awake()
    {
        m_levelCompleteScreen?.SetActive(false);
        CPICompletedEvent.CPILevelComplete += OnLevelComplete;
    }

    protected override void OnDestroy() => CPICompletedEvent.CPILevelComplete -= OnLevelComplete;

    private void OnLevelComplete() => m_levelCompleteScreen?.SetActive(true);
}
