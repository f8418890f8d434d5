using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The item store (on the object tagged "store"), in the main menu and inside a mission: pages of
/// medic-kit, air-strike and armour packs bought with coins at once, the hand-over to the
/// not-enough-coins panel, and Play and Back. Inside a mission play stands still while it is open;
/// closing it, anywhere, lets the game time run at 1 again.
/// </summary>
public class store_selection : Script, IItemStore
{
    public SceneObject? main_menu;
    public SceneObject? nec_panel;
    public SceneObject? loading_panel;
    public SceneObject? prev_panel_for_header;
    public bool is_game_play;
    public int total_coins;
    public int total_medi_pack;
    public int total_air_strike_pack;
    /// <summary>Per page: the highlighted tab, the page, the page title (same index, same page).</summary>
    public List<SceneObject?> active_btns = new();
    public List<SceneObject?> active_panels = new();
    public List<SceneObject?> active_texts = new();
    public List<SceneObject?> active_item = new();
    public int panel_to_active;
    public SceneObject? prev_panel;

    public void set_panel_to_active(int page) => panel_to_active = page;

    protected override void Start()
    {
        is_game_play = SceneObject.FindWithTag(Tags.Player) != null;
        get_count_of_items();
        button_clicked(panel_to_active);
        if (is_game_play) Clock.TimeScale = 0f;
    }

    protected override void OnEnable()
    {
        // The first opening is done by Start, which also learns whether this is a mission; the frame
        // before it is drawn already shows the one page, not all three over each other.
        if (!HasStarted)
        {
            show_page(panel_to_active);
            return;
        }
        if (is_game_play) Clock.TimeScale = 0f;
        button_clicked(panel_to_active);
        get_count_of_items();
    }

    /// <summary>
    /// Play runs again when the store closes; inside a mission not while it has only handed over to
    /// the not-enough-coins panel, whose OK brings the store back (the enemies would otherwise shoot
    /// at a player reading a notice).
    /// </summary>
    protected override void OnDisable()
    {
        if (is_game_play && nec_panel is { ActiveInHierarchy: true }) return;
        Clock.TimeScale = 1f;
    }

    public void set_prev_panel(SceneObject obj) => prev_panel = obj;
    public void prev_panel_rec(SceneObject obj) => prev_panel_for_header = obj;

    public void get_count_of_items()
    {
        total_coins = Prefs.GetInt(StoredKeys.total_coins);
        total_medi_pack = Prefs.GetInt(StoredKeys.medic_pack_count);
        total_air_strike_pack = Prefs.GetInt(StoredKeys.air_strike_count);
        foreach (var counter in FindScripts<show_values>()) counter.show();
        if (is_game_play) SceneObject.FindWithTag(Tags.StoreItemController)?.Send("calculate_variable_values");
    }

    private static void ShowOnly(List<SceneObject?> list, int num)
    {
        foreach (var o in list) o?.SetActive(false);
        if (num >= 0 && num < list.Count) list[num]?.SetActive(true);
    }

    public void button_clicked(int num)
    {
        show_page(num);
        ButtonClick.Click();
    }

    /// <summary>The page's tab lit, the page and its title shown, the others hidden.</summary>
    private void show_page(int num)
    {
        ShowOnly(active_btns, num);
        ShowOnly(active_panels, num);
        ShowOnly(active_texts, num);
    }

    public void item_clicked(int num)
    {
        ShowOnly(active_item, num);
        ButtonClick.Click();
    }

    private static purchase_meta? MetaOf(SceneObject obj_clicked)
    {
        var meta = obj_clicked.GetScript<purchase_meta>();
        if (meta == null) Log.Error($"store: \"{obj_clicked.Name}\" has no purchase_meta; nothing can be bought from it");
        return meta;
    }

    /// <summary>Too few coins: the not-enough-coins panel comes up in the store's place.</summary>
    private void hand_over_to_nec()
    {
        nec_selection.OpenFrom(nec_panel, Obj);
        Obj.SetActive(false);
    }

    private void buy_pack(SceneObject obj_clicked, string key, int held)
    {
        if (MetaOf(obj_clicked) is not { } meta) return;
        int n = meta.number_of_items, price = meta.price;
        int coins = Prefs.GetInt(StoredKeys.total_coins);
        if (coins < price) hand_over_to_nec();
        else
        {
            Prefs.SetInt(StoredKeys.total_coins, coins - price);
            // Saturating: a count at the top of its range stays there.
            Prefs.SetInt(key, (int)Math.Min(int.MaxValue, (long)held + n));
            get_count_of_items();
        }
        ButtonClick.Click();
    }

    public void buy_medic_pack(SceneObject obj_clicked) => buy_pack(obj_clicked, StoredKeys.medic_pack_count, total_medi_pack);
    public void buy_air_strike_pack(SceneObject obj_clicked) => buy_pack(obj_clicked, StoredKeys.air_strike_count, total_air_strike_pack);

    /// <summary>Armour for the next mission start (type 0); bought again before then, it only takes the coins again.</summary>
    public void buy_armour_pack(SceneObject obj_clicked)
    {
        if (MetaOf(obj_clicked) is not { } meta) return;
        if (total_coins < meta.price) hand_over_to_nec();
        else
        {
            Prefs.SetInt(StoredKeys.total_coins, total_coins - meta.price);
            Prefs.SetInt(StoredKeys.armour_selected, 0);
            Prefs.SetInt(StoredKeys.armour_equipped, 1);
            get_count_of_items();
        }
        ButtonClick.Click();
    }

    public void play_btn_pressed()
    {
        if (!is_game_play)
        {
            loading_panel?.SetActive(true);
            loading_panel?.Send("start_loading", "1");
            Obj.SetActive(false);
        }
        else if (FindScript<GameManager>(includeInactive: true)?.is_game_ended() == true)
        {
            // The mission has ended (the fail panel's store): it starts again.
            Obj.SetActive(false);
            loading_panel?.SetActive(true);
            loading_panel?.Send("start_loading_loaded");
        }
        else
        {
            prev_panel?.SetActive(true);
            Obj.SetActive(false);
        }
        ButtonClick.Click();
    }

    public void back_pressed()
    {
        if (is_game_play)
        {
            prev_panel?.SetActive(true);
            Obj.SetActive(false);
        }
        else if (prev_panel != null)
        {
            if (prev_panel == main_menu) Hide_Banner();
            else Show_Banner();
            prev_panel.SetActive(true);
            Obj.SetActive(false);
        }
        ButtonClick.Click();
    }

    public void Show_Banner() => ButtonClick.Show_Banner();
    public void Hide_Banner() => ButtonClick.Hide_Banner();
}
