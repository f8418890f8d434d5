using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>
/// Base of scripts of which one instance must exist: the stored instance, else the one instance in
/// the scene, else a new object made for it that survives scene loads.
/// </summary>
public abstract class Singleton<T> : Script where T : Singleton<T>, new()
{
    private static T? _mInstance;

    /// <summary>Forgets the stored instance (each derived type resets its own with the game statics).</summary>
    protected static void ForgetInstance() => _mInstance = null;

    public static T mInstance
    {
        get
        {
            if (_mInstance != null && !_mInstance.IsDestroyed && _mInstance.Obj.IsLive) return _mInstance;
            _mInstance = null;
            string typeName = typeof(T).Name;
            var found = FindScripts<T>(includeInactive: true);
            if (found.Count == 1)
            {
                _mInstance = found[0];
                _mInstance.Obj.Name = typeName;
                return _mInstance;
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
