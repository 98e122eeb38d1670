using Impetra.Game.Combat;
using Impetra.Game.Progression;

namespace Impetra.Game.Flow;

/// <summary>The room turn of a level kind, or null for a battle level.</summary>
public static class RoomTurns
{
    public static ITurnEvent? ForLevel(LevelModel.LevelType kind) => kind switch
    {
        LevelModel.LevelType.Shop => new ShopTurn(),
        LevelModel.LevelType.SecretShop => new SecretShopTurn(),
        LevelModel.LevelType.CursedTreasure => new CursedRelicTurn(),
        LevelModel.LevelType.QuestNPC => new QuestNPCTurn(),
        LevelModel.LevelType.CrossRoads => new CrossRoadsTurn(),
        _ => null,
    };
}

/// <summary>
/// The room props with their room parts: the shop items' price and icon, the exit posts, the portal, the survivor
/// with its speech bubble, and the sign post. Registered after the combatant templates, which they build on.
/// </summary>
public static class RoomTemplates
{
    public static readonly Color Ink = new(0.1f, 0.1f, 0.12f);

    /// <summary>Labels standing on the ground (prices, the exit): light text on a dark plate, readable on any ground.</summary>
    public static readonly Color GroundText = new(1f, 1f, 0.88f);
    public static readonly Color GroundPlate = new(0.05f, 0.04f, 0.1f, 0.78f);

    public const string ExitCaption = "Exit";

    public static void Register(GameHost host)
    {
        Prop(host, "ExitPost", go =>
        {
            go.AddComponent<ExitPostComponent>();
            // The way on says what it is, where the prices of the shop stand.
            GroundLabel(go, "ExitLabel", new Vector3(0, -0.35f, 0), 0.2f, 3.2f, coinRoom: false).Text = ExitCaption;
        });
        Prop(host, "ExitPostHidden", go =>
        {
            go.AddComponent<ExitPostComponent>(c => c.describes = false);
            // The hidden post is a target, not a sight.
            foreach (var r in go.GetComponentsInChildren<Renderer>(true)) r.Enabled = false;
        });
        Prop(host, "ShopItem", _ => { });
        Prop(host, "RelicPedestal", _ => { });
        Prop(host, "Portal", go => go.AddComponent<PortalPostComponent>());
        Prop(host, "Survivor", BuildSurvivor);
        host.Templates.Register("Prefab/signPost", h =>
            Presentation.Art.CombatantArt.Build(h, "signPost") ?? new GameObject("signPost", host: h));
    }

    private static void Prop(GameHost host, string name, Action<GameObject> addParts) =>
        host.Templates.Register(CombatantTemplates.PathOf(name), h =>
        {
            var go = CombatantTemplates.Build(h, name, CombatantKind.Prop);
            // A prop is never worn down by hits: an item stays on offer until it is bought, and goes only then.
            go.AddComponent<PropDamageGuard>();
            addParts(go);
            return go;
        });

    /// <summary>Where a shop item's relic icon floats, over the item.</summary>
    private const float IconHeight = 1.35f;

    /// <summary>Gives a spawned shop item or pedestal its relic, price label and icon.</summary>
    public static void BindShopItem(GameObject go, RelicModel relic, bool pedestal)
    {
        var item = go.GetComponent<ShopItemComponent>() ?? (pedestal ? go.AddComponent<CursedShopItemComponent>() : go.AddComponent<ShopItemComponent>());
        item.shopPrice ??= Price(go, "Price", new Vector3(0, -0.35f, 0), 0.2f);
        var icon = new GameObject("RelicIcon", host: go.Host);
        icon.Transform.SetParent(go.Transform, false);
        icon.Transform.LocalPosition = new Vector3(0, IconHeight, 0);
        item.relicIcon ??= icon.AddComponent<SpriteRenderer>();
        // What the item says (an unmet price above all) rises from above its relic, not across the row's icons.
        if (go.Transform.FindDeep("PopupLocation") is { } popup) popup.LocalPosition = popup.LocalPosition with { Y = IconHeight + 0.75f };
        if (item is CursedShopItemComponent cursed) cursed.unlockCount ??= Price(go, "UnlockCount", new Vector3(0, -0.6f, 0), 0.16f);
        item.Initialize(relic);
    }

    /// <summary>How far (in text sizes) a price's plate reaches left to lie under its coin.</summary>
    private const float CoinRoom = 0.45f;

    private static PriceLabel Price(GameObject parent, string name, Vector3 local, float size)
    {
        var text = GroundLabel(parent, name, local, size, 4.6f);
        var coin = new GameObject("Coin", host: parent.Host);
        coin.Transform.SetParent(text.Transform, false);
        var scale = size * 1.1f;
        coin.Transform.LocalScale = new Vector3(scale, scale, 1);
        var sprite = coin.AddComponent<SpriteRenderer>(r => r.Sprite = Presentation.Art.IconAtlas.Get(parent.Host.Assets, 0));
        return text.GameObject.AddComponent<PriceLabel>(p =>
        {
            p.text = text;
            p.coin = sprite;
            p.plate = text.Transform.Find("Plate");
            p.coinRoom = size * CoinRoom;
        });
    }

    private static TextRenderer GroundLabel(GameObject parent, string name, Vector3 local, float size, float plateWidth, bool coinRoom = true)
    {
        var text = Text(parent, name, local, size);
        text.Color = GroundText;
        var plate = new GameObject("Plate", host: parent.Host);
        plate.Transform.SetParent(text.Transform, false);
        // A price's plate reaches left under its coin.
        plate.Transform.LocalPosition = new Vector3(coinRoom ? -size * CoinRoom : 0, 0, 0.01f);
        plate.AddComponent<ShapeRenderer>(r =>
        {
            r.Size = new Vector2(size * plateWidth, size * 1.6f);
            r.Color = GroundPlate;
            r.SortingOrder = text.SortingOrder - 1;
        });
        return text;
    }

    private static TextRenderer Text(GameObject parent, string name, Vector3 local, float size)
    {
        var go = new GameObject(name, host: parent.Host);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go.AddComponent<TextRenderer>(t =>
        {
            t.Size = size;
            t.Color = Ink;
        });
    }

    private static void BuildSurvivor(GameObject go)
    {
        var bubble = new GameObject("SpeechBubble", host: go.Host);
        bubble.Transform.SetParent(go.Transform, false);
        bubble.Transform.LocalPosition = new Vector3(-0.2f, 2.0f, 0);
        var bubbleSize = new Vector2(3.4f, 1.1f);
        bubble.AddComponent<ShapeRenderer>(s =>
        {
            s.Size = bubbleSize;
            s.Color = new Color(0.97f, 0.95f, 0.88f);
        });
        // A tap on the bubble, as on the survivor, moves the dialogue on.
        bubble.AddComponent<BoxCollider2D>(b => b.Size = bubbleSize);
        bubble.AddComponent<ClickableComponent>();
        var text = Text(bubble, "Line", Vector3.Zero, 0.22f);
        // The survivor's longer lines break inside the bubble.
        text.MaxWidth = 3.2f;
        bubble.AddComponent<DialogueController>(d => d.textDisplay = text);
        bubble.SetActive(false);
        go.AddComponent<ClickableComponent>();
        go.AddComponent<NPCController>();
    }
}

/// <summary>Keeps a room prop's damage switched off; it starts after the damage receiver, which switches damage on.</summary>
public sealed class PropDamageGuard : Component
{
    protected override void Start()
    {
        if (GetComponent<ReceiveDamageController>() is { } damage) damage.takeDamage = false;
    }
}
