/*
 * Picks a palette by taking the level index modulo the palette count.
 */
using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>Hands out the authored palettes by level; the list repeats from its end onwards.</summary>
public sealed class SimplePaletteManager : MonoSingleton<SimplePaletteManager>
{
    [SerializeField] private List<SimplePaletteScriptable> m_palettes = new();

    public IReadOnlyList<SimplePaletteScriptable> Palettes => m_palettes;

    public SimplePaletteScriptable GetPaletteForLevel(int levelIndex)
    {
        // Without this check the modulo below would divide by zero; the message names the object
        // to fix.
        if (m_palettes.Count == 0)
        {
            throw new InvalidOperationException($"SimplePaletteManager on '{GameObject.HierarchyPath}' has no palettes");
        }
        // With 3 palettes, level 4 gets index 1; levelIndex must not be negative, as the remainder
        // would be too.
        return m_palettes[levelIndex % m_palettes.Count];
    }

    internal void SetPalettes(IEnumerable<SimplePaletteScriptable> palettes) => m_palettes = palettes.ToList();
}
