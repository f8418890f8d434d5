using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>
/// Base of scripts of which one instance must exist: the stored instance, else the one instance in
/// the scene, else a new object made for it that survives scene loads.
/// </summary>
public abstract class Singleton<T> : Script where T : Singleton<T>, new()
{
    // The stored instance is kept in the engine's mission state, so each engine has its own.
    private static T? _mInstance
    {
        get => MissionState.Current.Singletons.TryGetValue(typeof(T), out var s) ? (T)s : null;
        set
        {
            if (value == null) MissionState.Current.Singletons.Remove(typeof(T));
            else MissionState.Current.Singletons[typeof(T)] = value;
        }
    }

    public static T mInstance
    {
        get
        {
            var stored = _mInstance;
            if (stored != null && !stored.IsDestroyed && stored.Obj.IsLive) return stored;
            _mInstance = null;
            string typeName = typeof(T).Name;
            var found = FindScripts<T>(includeInactive: true);
            if (found.Count == 1)
            {
                _mInstance = found[0];
                found[0].Obj.Name = typeName;
                return found[0];
            }
            if (found.Count > 1)
            {
                Log.Error("You have more than one " + typeName + " in the scene. You only need 1, it's a singleton!");
                foreach (var s in found) SceneObject.DestroyImmediate(s.Obj);
            }
            var obj = new SceneObject(typeName);
            var inst = obj.AddScript(new T());
            Engine.Current.Add(obj);
            obj.KeepAcrossScenes();
            _mInstance = inst;
            return inst;
        }
    }
}
