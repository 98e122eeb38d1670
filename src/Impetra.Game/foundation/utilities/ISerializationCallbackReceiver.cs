namespace Impetra.Game.Foundation;

/// <summary>
/// An object that keeps a derived form of its stored data. Whoever writes an object graph (a save file, scene data)
/// calls <see cref="OnBeforeSerialize"/> on every such object before writing it; whoever reads one calls
/// <see cref="OnAfterDeserialize"/> on every such object once the whole graph has been filled in.
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
