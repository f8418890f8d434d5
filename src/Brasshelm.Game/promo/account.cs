namespace Brasshelm.Game.Promo;

/// <summary>The maker's publisher accounts; each one's code and server are in content/feed_accounts.json.</summary>
public enum account
{
    brass_forge, iron_pine, red_kite, stone_arch, blue_anchor, grey_falcon, copper_hill, night_owl, swift_river, tall_oak,
    gold_crest, silver_fern, pixel_harbor, north_gate, ember_lane, frost_peak, cedar_works, amber_field, crimson_bay, jade_tower,
    lunar_yard, maple_row, onyx_studio, pine_ridge, quartz_lab, raven_hall, sable_port, tiger_lily, urban_kite, violet_moor,
    willow_bend, xenon_play, yellow_dock, zephyr_inc, arrow_mill, bright_sky, coral_reef, delta_dune, echo_vale,
}

/// <summary>Which server an account's games are fed from.</summary>
public enum account_type { local_account = 0, global_account = 1 }

/// <summary>Layout of the interstitial pictures.</summary>
public enum screen_type { landscape = 0, potrait = 1 }
