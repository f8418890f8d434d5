/*
 * Gives scripts static access to the settings of whichever engine is current. Each member forwards
 * its arguments unchanged to that engine's store and keeps nothing itself, so how keys, fallbacks
 * and absent values are treated is decided in SettingsStore.
 */
using Brasshelm.Platform.Settings;

namespace Brasshelm.Platform;

/// <summary>The current engine's stored settings, for scripts.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up again on every access, so a call made after Engine.Current changes reaches the new
    /// engine's settings; a cached store would go on serving the old one.
    /// </summary>
    private static SettingsStore S => Engine.Current.Settings;

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    /// <summary>Adds to an int key, saturating at the int limits; returns the new value.</summary>
    public static int AddInt(string key, int delta) => S.AddInt(key, delta);
    public static bool SetIntIfAbsent(string key, int value) => S.SetIntIfAbsent(key, value);
    public static bool SetFloatIfAbsent(string key, float value) => S.SetFloatIfAbsent(key, value);
    public static bool SetStringIfAbsent(string key, string value) => S.SetStringIfAbsent(key, value);
}
