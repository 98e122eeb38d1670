using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Services;

/// <summary>The events whose records carry types of the services, for the one table of record types.</summary>
internal sealed class ServiceEventRows : IEventRecordRows
{
    public void AddTo(EventRecordRows rows)
    {
        rows.Map(typeof(SendObjectEventArgs<RemoteConfig>), E.RemoteConfigLoaded);
    }
}
