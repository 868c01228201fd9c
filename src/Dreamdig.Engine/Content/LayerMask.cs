namespace Dreamdig.Engine.Content;

/// <summary>A set of layers as a bit mask; authored as a list of layer names.</summary>
public struct LayerMask
{
    public int Value;

    public LayerMask(int value)
    {
        Value = value;
    }

    public static implicit operator int(LayerMask m) => m.Value;

    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static int GetMask(params string[] names) => Layers.GetMask(names);

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
}
