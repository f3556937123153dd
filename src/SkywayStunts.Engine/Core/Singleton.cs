namespace SkywayStunts.Engine.Core;

/// <summary>
/// The singleton rule the game's managers and controllers follow: the first instance registers
/// itself; a later duplicate destroys its own object; looking an instance up never creates one.
/// </summary>
public static class Singleton
{
    /// <summary>
    /// Call from <c>Awake</c>. Registers <paramref name="self"/> in <paramref name="slot"/> when the
    /// slot is empty or holds a destroyed instance and returns true; otherwise destroys the
    /// object of <paramref name="self"/> and returns false.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot != null && !ReferenceEquals(slot, self) && slot.IsAlive)
        {
            GameObject.Destroy(self.GameObject);
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Releases <paramref name="slot"/> when it still holds <paramref name="self"/> (call from <c>OnDestroy</c>).</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }

    /// <summary>
    /// The registered instance when it is alive, else an active instance found among the loaded
    /// objects, else null. Never creates one.
    /// </summary>
    public static T? Find<T>(T? slot) where T : Component
    {
        if (slot != null && slot.IsAlive) return slot;
        if (!World.HasCurrent) return null;
        return GameObject.FindObjectOfType<T>();
    }
}

/// <summary>
/// A manager that lives across scene loads, one at a time: the first instance registers and is kept
/// on loads, a later duplicate destroys its own object, and <see cref="Instance"/> never creates one.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>
{
    private static T? _instance;

    /// <summary>The registered manager, or one found among the loaded objects, or null.</summary>
    public static T? Instance
    {
        get
        {
            var found = Singleton.Find(_instance);
            if (found != null && !ReferenceEquals(found, _instance)) _instance = found;
            return found;
        }
    }

    protected internal override void Awake()
    {
        if (!Singleton.Claim(ref _instance, (T)this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected internal override void OnDestroy() => Singleton.Release(ref _instance, (T)this);
}
