using System.Collections.ObjectModel;
using System.Collections.Specialized;

namespace Impetra.Game.Flow;

/// <summary>
/// Keeps an authoritative relic id list (the player record's) in step with an observable copy handed out of it.
/// Only the change made through the copy is applied to the authority: an id added, removed or replaced. Writing the
/// copy's whole contents back instead would drop every id added through a newer copy or to the authority itself
/// since this copy was made.
/// </summary>
public static class RelicIdWriteBack
{
    /// <summary>A new observable copy of <paramref name="authority"/> whose changes are applied to it.</summary>
    public static ObservableCollection<int> CopyOf(Func<List<int>> authority)
    {
        var copy = new ObservableCollection<int>(authority());
        Attach(copy, authority);
        return copy;
    }

    /// <summary>Applies every later change of <paramref name="copy"/> to the list <paramref name="authority"/> gives at that moment.</summary>
    public static void Attach(ObservableCollection<int> copy, Func<List<int>> authority)
    {
        // A reset (Clear) names no items, so the copy's contents before it are remembered.
        var before = new List<int>(copy);
        copy.CollectionChanged += (_, e) =>
        {
            var target = authority();
            switch (e.Action)
            {
                case NotifyCollectionChangedAction.Add:
                    foreach (int id in e.NewItems!) target.Add(id);
                    break;
                case NotifyCollectionChangedAction.Remove:
                    foreach (int id in e.OldItems!) target.Remove(id);
                    break;
                case NotifyCollectionChangedAction.Replace:
                    foreach (int id in e.OldItems!) target.Remove(id);
                    foreach (int id in e.NewItems!) target.Add(id);
                    break;
                case NotifyCollectionChangedAction.Reset:
                    foreach (var id in before) target.Remove(id);
                    foreach (var id in copy) target.Add(id);
                    break;
            }
            before = new List<int>(copy);
        };
    }
}
