using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>The shipped character template on a plain floor, under real physics.</summary>
public abstract class PawnTestBase : CharacterTestBase
{
    public const string CHARACTER_TEMPLATE = "Prefabs/Characters/Character";

    /// <summary>
    /// A wide static floor whose top face is y = 0, between a front and a back wall at z = 0 and z = 1,
    /// as the sand slab keeps bodies within its depth.
    /// </summary>
    protected static void MakeFloor()
    {
        MakeBox("Floor", new Vector3(0f, -0.5f, 0.5f), new Vector3(40f, 1f, 4f));
        MakeBox("FrontWall", new Vector3(0f, 10f, -0.5f), new Vector3(40f, 30f, 1f));
        MakeBox("BackWall", new Vector3(0f, 10f, 1.5f), new Vector3(40f, 30f, 1f));
    }

    private static void MakeBox(string name, Vector3 centre, Vector3 size)
    {
        var box = new GameObject(name);
        box.Transform.Position = centre;
        box.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A copy of the shipped character standing at <paramref name="feet"/>, turned to face the camera as the spawner does.</summary>
    protected static Pawn SpawnCharacter(Vector3 feet)
    {
        GameObject template = Resources.Load<GameObject>(CHARACTER_TEMPLATE) ?? throw new InvalidOperationException("no character template");
        GameObject character = EngineObject.Instantiate(template, feet, CharacterManager.SPAWN_ROTATION);
        return character.GetComponentInChildren<Pawn>()!;
    }

    protected static Rigidbody Hips(Pawn pawn) => pawn.Puppet!.Muscles[0].Rigidbody!;

    protected static Transform Head(Pawn pawn) => pawn.Puppet!.Muscles[2].Rigidbody!.Transform;

    /// <summary>The first object of the character called <paramref name="name"/>, inactive ones included.</summary>
    protected static GameObject Part(Pawn pawn, string name)
        => Find(pawn.RootNode.Transform, name) ?? throw new InvalidOperationException($"the character has no part '{name}'");

    private static GameObject? Find(Transform at, string name)
    {
        if (at.GameObject.Name == name)
        {
            return at.GameObject;
        }
        for (int i = 0; i < at.ChildCount; i++)
        {
            GameObject? found = Find(at.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
