namespace Impetra.Game.Foundation;

/// <summary>
/// Reuses instances of one object template. Callers activate and place what they get, and deactivate what they
/// return; the pool checks neither and never destroys anything.
/// </summary>
public sealed class ObjectPool : Component
{
    /// <summary>The template path new instances are built from (set on the scene object).</summary>
    public string objectTemplate = string.Empty;

    private readonly Queue<GameObject> inactiveObjects = new();

    public int InactiveCount => inactiveObjects.Count;

    /// <summary>The instance returned longest ago, or a new copy of the template when none is waiting.</summary>
    public GameObject? RequestObject() =>
        inactiveObjects.Count > 0 ? inactiveObjects.Dequeue() : Host.Templates.Instantiate(objectTemplate);

    public void ReturnObject(GameObject instance) => inactiveObjects.Enqueue(instance);
}
