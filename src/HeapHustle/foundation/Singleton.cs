using HeapHustle.Platform;

namespace HeapHustle.Foundation;

/// <summary>
/// Base of the components that exist once for the life of the application. Each subclass, in its own
/// creation hook, calls <see cref="KeepOnlyInstance"/>: a second copy destroys its own object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    static T? instance;

    public static T Instance
    {
        get
        {
            if (instance.Alive()) return instance!;
            instance = Runtime.Current.FindObjectOfType<T>();
            if (instance == null)
            {
                var go = new GameObject(typeof(T).Name);
                instance = go.AddComponent<T>();
                go.DontDestroyOnLoad();
            }
            return instance;
        }
    }

    /// <summary>True when the live instance exists (without creating one).</summary>
    public static bool HasInstance => instance.Alive();

    /// <summary>
    /// The creation-hook convention: if this is not the instance, destroy this object and return false;
    /// otherwise keep the object across scene loads and return true.
    /// </summary>
    protected bool KeepOnlyInstance()
    {
        if (!ReferenceEquals(Instance, this))
        {
            GameObject.Destroy(GameObject);
            return false;
        }
        GameObject.DontDestroyOnLoad();
        return true;
    }

    /// <summary>Forgets the recorded instance (a new runtime in tests).</summary>
    internal static void ResetForTests() => instance = null;
}
