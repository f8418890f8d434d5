using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Scenes.Kit;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Menu.StoreKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// The weapon selection panel on the 1280 x 800 reference screen: one rifle card at a time with the
/// rifle's own model turning on a stage (drawn by a camera of its own into the card), its name, its
/// three upgrade bars with their prices or "UPGRADED", and under it the buy, equip or play controls;
/// arrows that browse the cards both ways, the coin counter and Back. Prices come from rifles.json.
/// </summary>
/// <remarks>
/// Buttons by name: "back_btn", "prev_weapon_btn", "next_weapon_btn", and on each card
/// "buy_btn", "equip_btn", "main_btn", "upgrade_clipsize_button", "upgrade_damage_btn",
/// "upgrade_zoom_btn" (only the shown card's are active).
/// </remarks>
public static class WeaponSelectionPanel
{
    /// <summary>The layer of the card rifles: only the cards' own cameras draw it.</summary>
    public const int CardLayer = 12;
    /// <summary>The stages sit far below the world, out of every world camera's reach.</summary>
    public static readonly Vector3 StageOrigin = new(0, -6000f, 0);

    private static readonly Vector2 BoxSize = new(1180, 640);
    private static readonly Vector2 StageSize = new(640, 352);
    private const int StageSupersample = 2;

    private static readonly (string Name, string Term, string Label, string Icon)[] Bars =
    {
        ("clipsize", "WeaponSelection/ClipSize", "CLIP SIZE", "bullet"),
        ("damage", "WeaponSelection/Damage", "DAMAGE", "skull"),
        ("zoom", "WeaponSelection/Zoom", "ZOOM", "zoom"),
    };

    /// <summary>Fills the panel root; returns its script (on the root). Wire the other panels with <see cref="Connect"/>.</summary>
    public static weapon_selection Build(SceneObject panel) => Build(panel, StoreContent.Load());

    public static weapon_selection Build(SceneObject panel, StoreContent prices)
    {
        var box = Box(panel, "WeaponSelection/Title", "CHOOSE YOUR RIFLE", BoxSize);
        var back = Back(box);
        Coins(box);

        var ws = new weapon_selection { total_weapons = StoreContent.RifleCount };
        ws.guns.Add(null);
        for (int n = 1; n <= StoreContent.RifleCount; n++) ws.guns.Add(Card(box, panel, prices.Rifle(n)));
        panel.AddScript(ws);

        // Browsing arrows on both sides of the stage.
        var prev = HudKit.RoundButton(box, "prev_weapon_btn", "back", UiAnchor.TopLeft, new Vector2(20, 236), 80, HudKit.Steel, 0.5f);
        var next = HudKit.RoundButton(box, "next_weapon_btn", "forward", UiAnchor.TopLeft, new Vector2(StageSize.X - 40, 236), 80, HudKit.Steel, 0.5f);

        back.OnClick.AddMessage(panel, "back_pressed");
        prev.OnClick.AddMessage(panel, "prev_weapon_btn_click");
        next.OnClick.AddMessage(panel, "next_weapon_btn_click");
        Feel(panel);
        return ws;
    }

    /// <summary>Hands the panel the objects it opens: the not-enough-coins panel, the level selection (Back) and the loading panel.</summary>
    public static void Connect(SceneObject panel, SceneObject? notEnoughCoins, SceneObject? levelSelection, SceneObject? loading)
    {
        if (panel.GetScript<weapon_selection>() is { } ws)
        {
            ws.not_enough_coinobj = notEnoughCoins;
            ws.level_sel_panel = levelSelection;
            ws.loading_panel = loading;
        }
        foreach (var bar in panel.GetScriptsInChildren<inventory>(includeInactive: true)) bar.not_enough_coinobj = notEnoughCoins;
    }

    private static SceneObject Card(SceneObject box, SceneObject panel, RifleData rifle)
    {
        int n = rifle.Number;
        var card = Ui.Group(box, $"rifle_card_{n}", 0, 96, 0, 0).Obj;
        var gun = card.AddScript(new guns { this_weapon_no = n });

        // ---- the stage: the rifle turning, its number, the lock over it while not owned ----
        var stage = Inset(card, "stage", UiAnchor.TopLeft, new Vector2(40, 10), StageSize, 24f);
        // The strip of controls under the stage comes first, so the controls drawn later sit on it.
        Inset(card, "controls", UiAnchor.TopLeft, new Vector2(40, 384), new Vector2(BoxSize.X - 80, 130), 24f);
        var view = new SceneObject("rifle_view");
        view.AddScript(new UiRect()).Stretch(6, 6, 6, 6);
        var shown = view.AddScript(new UiRenderImage());
        view.SetParent(stage, false);
        shown.Target = Stage(card, rifle, StageSize * StageSupersample);
        Value(stage, "rifle_index", $"{n} / {StoreContent.RifleCount}", UiAnchor.TopRight, new Vector2(-18, 12), new Vector2(120, 34), 24, TextAlign.MiddleRight, HudKit.Muted);

        var locked = Ui.Group(card, "locked").Obj;
        var lockVeil = Ui.Image(locked, "lock_veil", UiAnchor.TopLeft, new Vector2(46, 16), StageSize - new Vector2(12, 12),
            Icons.Panel(128, 64, 20f, new Colour(0.02f, 0.03f, 0.05f, 0.5f), new Colour(0.02f, 0.03f, 0.05f, 0.62f), Colour.Clear, 0f));
        lockVeil.Sliced = true;
        Ui.Icon(locked, "lock_icon", "lock", UiAnchor.TopLeft, new Vector2(40 + StageSize.X / 2 - 48, 10 + StageSize.Y / 2 - 60), 96);
        Label(locked, "locked_text", "WeaponSelection/Locked", "LOCKED", UiAnchor.TopLeft, new Vector2(40, 10 + StageSize.Y / 2 + 40), new Vector2(StageSize.X, 40), 30, colour: HudKit.Cream);

        // ---- name and the three bars ----
        var info = Ui.Rect(card, "info", UiAnchor.TopLeft, new Vector2(712, 4), new Vector2(430, 372)).Obj;
        Value(info, "rifle_name", rifle.Name, UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(430, 60), 48, TextAlign.MiddleLeft, HudKit.Gold).Shadow = true;
        Label(info, "rifle_blurb", $"WeaponSelection/Blurb{n}", rifle.Blurb, UiAnchor.TopLeft, new Vector2(0, 58), new Vector2(430, 32), 24, TextAlign.MiddleLeft, HudKit.Muted, bold: false);

        var unlocked = Ui.Group(card, "unlocked").Obj;
        for (int b = 0; b < Bars.Length; b++)
            Bar(info, unlocked, rifle, rifle.Bar(Bars[b].Name), Bars[b], new Vector2(712, 4 + 112 + b * 88));

        // ---- the controls under the stage ----
        // locked: the price and Buy
        var buy = StoreKit.Button(locked, "buy_btn", "WeaponSelection/Buy", "BUY", null, UiAnchor.TopLeft, new Vector2(40 + (BoxSize.X - 80) - 360, 384 + 21), new Vector2(330, 88), HudKit.Amber);
        Ui.Icon(buy.Obj, "buy_coin", "coin", UiAnchor.Left, new Vector2(14, 0), 56);
        var buyLabel = buy.Obj.FindChild("buy_btn_label")!.GetScript<UiText>()!;
        buyLabel.Rect.Stretch(76, 4, 150, 4);
        buyLabel.Alignment = TextAlign.MiddleLeft;
        var price = Value(buy.Obj, "weapon_price", StoredKeys.Number(rifle.Price), UiAnchor.Right, new Vector2(-18, 0), new Vector2(150, 70), 40, TextAlign.MiddleRight, Colour.White);
        Label(locked, "unlock_text", "WeaponSelection/UnlockHint", "Buy this rifle to take it into battle", UiAnchor.TopLeft, new Vector2(70, 384 + 45), new Vector2(560, 40), 26, TextAlign.MiddleLeft, HudKit.Muted, bold: false);
        buy.OnClick.AddMessage(panel, "buy_weapon", price);

        // owned: Equip, or the equipped badge and Play
        var equip = StoreKit.Button(unlocked, "equip_btn", "WeaponSelection/Equip", "EQUIP", "star", UiAnchor.TopLeft, new Vector2(70, 384 + 21), new Vector2(300, 88), HudKit.Steel);
        var equipped = HudKit.Strip(unlocked, "equipped_badge", UiAnchor.TopLeft, new Vector2(70, 384 + 29), new Vector2(300, 72)).Obj;
        Ui.Icon(equipped, "equipped_icon", "star", UiAnchor.Left, new Vector2(12, 0), 52);
        Label(equipped, "equipped_text", "WeaponSelection/Equipped", "EQUIPPED", UiAnchor.Right, new Vector2(-20, 0), new Vector2(210, 56), 34, TextAlign.MiddleCenter, HudKit.Gold);
        var play = StoreKit.Button(unlocked, "main_btn", "WeaponSelection/Play", "PLAY", "play", UiAnchor.TopLeft, new Vector2(40 + (BoxSize.X - 80) - 360, 384 + 17), new Vector2(330, 96), HudKit.Green);
        var buttons = card.AddScript(new equip_weapon_buttons
        {
            equip_btn_obj = equip.Obj,
            equiped_btn_obj = equipped,
            play_button = play.Obj,
            my_weapon_no = n,
        });
        _ = buttons;
        equip.OnClick.AddMessage(card, "btn_equip");
        play.OnClick.AddMessage(panel, "next_pressed");

        gun.locked_obj = locked;
        gun.unlocked_obj = unlocked;
        card.SetActive(n == 1);
        return card;
    }

    /// <summary>One upgrade bar: name and icon, five level cells (those past the last level dimmed), the price or "UPGRADED" and the upgrade button.</summary>
    private static void Bar(SceneObject info, SceneObject unlocked, RifleData rifle, UpgradeBarData data,
        (string Name, string Term, string Label, string Icon) kind, Vector2 cardPosition)
    {
        var row = Ui.Rect(info, $"bar_{kind.Name}", UiAnchor.TopLeft, cardPosition - new Vector2(712, 4), new Vector2(430, 80)).Obj;
        Ui.Icon(row, "bar_icon", kind.Icon, UiAnchor.TopLeft, new Vector2(0, 4), 44);
        Label(row, "bar_label", kind.Term, kind.Label, UiAnchor.TopLeft, new Vector2(54, 2), new Vector2(200, 34), 26, TextAlign.MiddleLeft, HudKit.Cream);

        const float barW = 250f, barH = 28f;
        var track = UiPanel.Create(row, "bar_track", UiAnchor.TopLeft, new Vector2(54, 42), new Vector2(barW, barH),
            Colour.Hex(0x080B0E), Colour.Hex(0x1C232B), Colour.Hex(0x5E6E7E), 10f).Obj;
        track.GetScript<UiImage>()!.RaycastTarget = false;
        // Cells past the rifle's last level are shaded: they can never be bought for it.
        float cell = (barW - 4) / StoreContent.MaxLevel;
        if (data.FinalValue < StoreContent.MaxLevel)
        {
            var cap = Ui.Image(track, "bar_cap", UiAnchor.Right, new Vector2(-2, 0), new Vector2(cell * (StoreContent.MaxLevel - data.FinalValue), barH - 4),
                Icons.Panel(64, 24, 8f, Colour.Hex(0x2A2F35), Colour.Hex(0x1E2226), Colour.Hex(0x2A2F35), 0f));
            cap.Sliced = true;
        }
        var fill = Ui.Image(track, "bar_fill", UiAnchor.Left, new Vector2(2, 0), new Vector2(barW - 4, barH - 4),
            Icons.Panel((int)barW - 4, (int)barH - 4, 9f, Colour.Hex(0xFFD54A), Colour.Hex(0xE08A00), Colour.Hex(0x6E3C00), 1.5f));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        for (int i = 1; i < StoreContent.MaxLevel; i++)
            Ui.Image(track, $"bar_tick_{i}", UiAnchor.Left, new Vector2(2 + i * cell - 1.5f, 0), new Vector2(3, barH), null, Colour.Hex(0x0B0F14));

        // The price and its button belong to an owned rifle; the label stays in place of the button once upgraded.
        var right = new Vector2(cardPosition.X + 318, cardPosition.Y + 30);
        var up = HudKit.Button(unlocked, $"upgrade_{kind.Name}_btn", "", null, UiAnchor.TopLeft, right, new Vector2(112, 50), HudKit.Green);
        Ui.Icon(up.Obj, "upgrade_coin", "coin", UiAnchor.Left, new Vector2(4, 0), 36);
        // Right-aligned on one line: a price clears the button's coin, "UPGRADED" takes the hidden button's place.
        var priceText = Value(unlocked, $"upgrade_{kind.Name}_price", "", UiAnchor.TopLeft, right, new Vector2(104, 50), 23, TextAlign.MiddleRight, Colour.White);
        priceText.Wrap = false;

        var bar = row.AddScript(new inventory
        {
            inventory_name = data.InventoryName,
            weapon_number = rifle.Number,
            initial_value = data.InitialValue,
            final_value = data.FinalValue,
            upgrade_price_text = priceText,
            upgrade_btn = up.Obj,
            upgrade_prices = new List<int>(data.UpgradePrices),
            bar_image = fill,
        });
        _ = bar;
        up.OnClick.AddMessage(row, "upgrade_pressed");
    }

    /// <summary>
    /// The rifle's own model on a turntable far below the world, and the camera that draws it into the
    /// card: both hang under the card, so they are live exactly while the card is shown.
    /// </summary>
    private static RenderTarget Stage(SceneObject card, RifleData rifle, Vector2 pixels)
    {
        int n = rifle.Number;
        var model = WeaponLooks.DisplayRifle(n);
        var (min, max) = Bounds(model);
        var centre = (min + max) * 0.5f;
        // Every rifle is shown at the same length, so the heavy one reads heavy by its bulk alone.
        float scale = 1.55f / MathF.Max(0.1f, max.Z - min.Z);

        var rig = new SceneObject($"rifle_stage_{n}") { Layer = CardLayer };
        rig.SetParent(card, false);
        rig.LocalPosition = StageOrigin + new Vector3(n * 40f, 0, 0);
        var turn = new SceneObject("turntable") { Layer = CardLayer };
        turn.SetParent(rig, false);
        turn.AddScript(new rifle_turntable { angle = 55f + n * 25f });
        var shown = new SceneObject("rifle_model") { Layer = CardLayer };
        shown.SetParent(turn, false);
        shown.LocalScale = new Vector3(scale);
        shown.LocalPosition = -centre * scale;
        shown.AddScript(new ModelView { Model = model, Fogged = false });

        var target = new RenderTarget((int)pixels.X, (int)pixels.Y, $"rifle_card_{n}");
        var eye = new Vector3(0, 0.42f, -2.55f);
        var camObj = new SceneObject("stage_camera") { Layer = CardLayer };
        camObj.SetParent(rig, false);
        camObj.LocalPosition = eye;
        camObj.LocalRotation = Euler.LookRotation(-eye - new Vector3(0, 0.06f, 0));
        camObj.AddScript(new Camera { FieldOfView = 24f, Near = 0.2f, Far = 10f, CullingMask = 1u << CardLayer, Target = target });
        return target;
    }

    /// <summary>The box around a model's parts (each part's own box; a turned part is taken as a cube of its largest side).</summary>
    internal static (Vector3 Min, Vector3 Max) Bounds(Model model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in model.Parts)
        {
            float r = MathF.Max(MathF.Abs(p.Size.X), MathF.Max(MathF.Abs(p.Size.Y), MathF.Abs(p.Size.Z))) * 0.5f;
            var half = p.Rotation == Quaternion.Identity ? Vector3.Abs(p.Size) * 0.5f : new Vector3(r);
            min = Vector3.Min(min, p.Position - half);
            max = Vector3.Max(max, p.Position + half);
        }
        return model.Parts.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }
}
