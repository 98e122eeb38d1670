/*
 * Lays out the battlefield and fills it with combatants and room props on request. FieldController
 * subscribes to the bus in Start, and its handlers turn a request into a spawn: Instantiate checks
 * the template name, Spawn binds a CharacterModel to the new object's CharacterController, and the
 * handler then places the result. Enemies and shop items first get a fresh row of FieldSlots from
 * GenerateFieldSlots, which record and slot share by index, while the player, exit, sign and
 * portal use places set from outside. A failed spawn yields null, so handlers check the result
 * before placing it.
 */
using Impetra.Game.Combat;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>A place on the battlefield, with the point in front of it where an attacker stands to strike.</summary>
public sealed class FieldSlot : Component
{
    public Transform? attackPositionTransform;
    /// <summary>
    /// The small negative z puts an attacker slightly nearer the camera than its target, so it
    /// draws in front.
    /// </summary>
    public Vector3 attackOffset = new(0, 0, -0.01f);

    public Vector3 position => Transform.Position;

    /// <summary>
    /// Without a separate attack point the slot's own position serves, still shifted by the offset.
    /// </summary>
    public Vector3 attackPosition => (attackPositionTransform ?? Transform).Position + attackOffset;
}

/// <summary>
/// Owns the battlefield's places and spawns combatants and room props into them when the set-up turns ask over
/// the bus. Templates are looked up only among the registered ones: a name from saved data that no template has
/// is logged and skipped.
/// </summary>
public sealed class FieldController : Component
{
    public const string PlayerTemplate = "Prefab/player";
    public const string FieldSlotTemplate = "Prefab/FieldSlot";

    public string playerTemplate = PlayerTemplate;
    public string enemyTemplate = "";
    public string fieldSlotTemplate = FieldSlotTemplate;
    public FieldSlot? PlayerPosition;
    /// <summary>
    /// Holds the row made by the latest GenerateFieldSlots call; enemy lines and shop lines both
    /// replace it.
    /// </summary>
    public List<FieldSlot> enemyPositions = new();
    public FieldSlot? exitPosition;
    public FieldSlot? signPostPosition;
    public FieldSlot? portalPosition;
    public Transform? lineStart, lineEnd;
    public Transform? shopLineStart, shopLineEnd;

    protected override void Start()
    {
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<SendObjectEventArgs<CharacterModel>>(this, E.CreatePlayer, OnCreatePlayer);
        bus.Subscribe<SendObjectEventArgs<List<CharacterModel>>>(this, E.CreateEnemy, OnCreateEnemy);
        bus.Subscribe<SendObjectEventArgs<List<RelicModel>>>(this, E.CreateShopItems, OnCreateShopItems);
        bus.Subscribe<SendObjectEventArgs<List<RelicModel>>>(this, E.CreateRelicPedestals, OnCreateRelicPedestals);
        // Both exit variants share CreateExitPost and the same slot; only the template differs.
        bus.Subscribe<NoEventArgs>(this, E.CreateExitPost, _ => CreateExitPost("Prefab/ExitPost"));
        bus.Subscribe<NoEventArgs>(this, E.CreateSignPost, _ => CreateSignPost());
        bus.Subscribe<NoEventArgs>(this, E.CreatePortal, _ => CreatePortal());
        bus.Subscribe<CreateTempEnemyArgs>(this, E.CreateTempEnemy, OnCreateTempEnemy);
        bus.Subscribe<NoEventArgs>(this, E.CreateHiddenExitPost, _ => CreateExitPost("Prefab/ExitPostHidden"));
    }

    /// <summary>n slots between the two ends: one or two in the middle of equal sections, three or more end to end.</summary>
    public void GenerateFieldSlots(int numEnemies, Transform? start, Transform? end)
    {
        enemyPositions = new List<FieldSlot>();
        // A missing end falls back to this object's own position; with both missing, the slots all
        // land on that one point.
        var s = start?.Position ?? Transform.Position;
        var e = end?.Position ?? Transform.Position;
        for (var i = 0; i < numEnemies; i++)
        {
            // One slot gets t = 0.5; two get 0.25 and 0.75; three get 0, 0.5 and 1. On a line from
            // x = -0.6 to 2.2, two slots stand at 0.1 and 1.5. The division by numEnemies - 1 is
            // reached only from three up, so it cannot divide by zero.
            var t = numEnemies <= 2 ? 0.5f / numEnemies + (float)i / numEnemies : (float)i / (numEnemies - 1);
            t = Math.Clamp(t, 0f, 1f);
            // A template that yields nothing still gives a plain slot object, keeping the list as
            // long as the requested count.
            var go = Host.Templates.Instantiate(fieldSlotTemplate) ?? new GameObject("FieldSlot", host: Host);
            var slot = go.GetComponent<FieldSlot>() ?? go.AddComponent<FieldSlot>();
            go.Transform.Position = s + t * (e - s);
            enemyPositions.Add(slot);
        }
    }

    private void OnCreatePlayer(SendObjectEventArgs<CharacterModel> e)
    {
        var record = e.value;
        var controller = Spawn(playerTemplate, record, false);
        if (controller != null && PlayerPosition != null) controller.RegisterSlot(PlayerPosition);
    }

    private void OnCreateEnemy(SendObjectEventArgs<List<CharacterModel>> e)
    {
        var records = e.value;
        // An empty request returns before the slots are regenerated, so the previous row stays in
        // enemyPositions.
        if (records == null || records.Count == 0) return;
        GenerateFieldSlots(records.Count, lineStart, lineEnd);
        for (var i = 0; i < records.Count && i < enemyPositions.Count; i++)
        {
            var record = records[i];
            var controller = Spawn(CombatantTemplates.PathOf(record.template), record, false);
            // A skipped enemy leaves its slot empty; the others keep the positions of their own
            // indexes instead of closing up.
            if (controller == null) continue;
            controller.RegisterSlot(enemyPositions[i]);
            // Sent only after the record is bound and the slot registered, so a listener can
            // already use both. It carries the controller's CharacterID as well as the record's
            // id.
            EventManager.Required.TriggerEvent(E.RegisterEnemy, new RegisterEnemyArgs(controller.CharacterID, record.id, record.elite));
        }
    }

    private void OnCreateShopItems(SendObjectEventArgs<List<RelicModel>> e) => CreateShopLine(e.value, "Prefab/ShopItem", false);

    private void OnCreateRelicPedestals(SendObjectEventArgs<List<RelicModel>> e) => CreateShopLine(e.value, "Prefab/RelicPedestal", true);

    private void CreateShopLine(List<RelicModel>? relics, string template, bool pedestal)
    {
        if (relics == null || relics.Count == 0) return;
        GenerateFieldSlots(relics.Count, shopLineStart, shopLineEnd);
        for (var i = 0; i < relics.Count && i < enemyPositions.Count; i++)
        {
            // Pedestals are bound to the same "ShopItem" prop record; the template and the
            // pedestal flag tell them apart.
            var controller = Spawn(template, PropRecord("ShopItem"), false);
            if (controller == null) continue;
            RoomTemplates.BindShopItem(controller.GameObject, relics[i], pedestal);
            controller.RegisterSlot(enemyPositions[i]);
        }
    }

    private void CreateExitPost(string template)
    {
        var controller = Spawn(template, PropRecord("ExitPost"), false);
        if (controller != null && exitPosition != null) controller.RegisterSlot(exitPosition);
    }

    private void CreatePortal()
    {
        var controller = Spawn("Prefab/Portal", PropRecord("Portal"), false);
        // The portal is only moved to its spot, not registered with the slot as the exit post is.
        if (controller != null && portalPosition != null) controller.Transform.Position = portalPosition.position;
    }

    private void CreateSignPost()
    {
        // Goes through Instantiate rather than Spawn, so the sign needs no CharacterController and
        // gets no record.
        var go = Instantiate("Prefab/signPost");
        if (go != null && signPostPosition != null) go.Transform.Position = signPostPosition.position;
    }

    private void OnCreateTempEnemy(CreateTempEnemyArgs e)
    {
        var args = e;
        var controller = SummonTempEnemy(args.model);
        // The callback runs only for a successful summon, so its receiver never gets null.
        if (controller != null) args.callback?.Invoke(controller);
    }

    /// <summary>A summoned combatant for one turn: no slot, no enemy registration.</summary>
    public CharacterController? SummonTempEnemy(CharacterModel enemyModel) =>
        Spawn(CombatantTemplates.PathOf(enemyModel.template), enemyModel, true);

    /// <summary>The record every room prop is bound to: one health, no impetra, no attacks.</summary>
    public static CharacterModel PropRecord(string name) => new(-1, name, -1, 1, 1, 0, 0, 0, name,
        new List<List<int>>(), new List<int>(), new List<RelicModel>(), false, false, null, null, null, null, null);

    /// <summary>
    /// Returns a controller already initialized with the record, or null after the failure is
    /// logged; placing it is left to the caller.
    /// </summary>
    private CharacterController? Spawn(string template, CharacterModel record, bool temp)
    {
        var go = Instantiate(template);
        if (go == null) return null;
        var controller = go.GetComponent<CharacterController>();
        if (controller == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.field, $"Template {template} makes no combatant"));
            // Removes the object just made, which would otherwise stay in the scene without a
            // record.
            GameObject.Destroy(go);
            return null;
        }
        controller.Initialize(record, temp);
        return controller;
    }

    private GameObject? Instantiate(string template)
    {
        // Names can come from saved records, so an unregistered one must end in a log line and
        // null, not reach the template lookup.
        if (!Host.Templates.Has(template))
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.field, $"No template named {template}; skipped"));
            return null;
        }
        return Host.Templates.Instantiate(template);
    }
}
