/*
 * Forwards dormant cloning of templates to ObjectCloner, adding no logic.
 */
namespace Dreamdig.Engine.Content;

internal static class ObjectClonerAccess
{
    public static GameObject CloneDormant(GameObject template, Scene? scene) => ObjectCloner.CloneDormant(template, scene);
}
