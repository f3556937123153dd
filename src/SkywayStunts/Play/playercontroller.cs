using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Menus;
using SkywayStunts.Progress;

namespace SkywayStunts.Play;

/// <summary>
/// The player car's trigger handling: nitro pick-ups, coins, checkpoints, the finish, fail zones
/// and the speed zones. It ends a run through the level controller and puts the car back at the
/// last checkpoint on a revive. Every car template carries it.
/// </summary>
public sealed class playercontroller : Component
{
    /// <summary>The current car's component.</summary>
    public static playercontroller? instance;

    /// <summary>The scene that was active when the car started.</summary>
    public static Scene? activeScene;

    public const float BoostTopSpeed = 600f, BoostTorque = 2500f;
    public const float SlowTopSpeed = 40f, SlowTorque = 3000f;

    public GameObject? Boost;
    public Transform? checkPosition;
    public bool isgameover = true;
    public GameObject? coinsMover;
    public GameObject? coinPos;

    /// <summary>The nitro pick-ups collected in this run, in order. Room for 20 is made up front; a level with more still works.</summary>
    public readonly List<GameObject> Nos = new(20);

    /// <summary>How many entries of <see cref="Nos"/> are filled.</summary>
    public int index;

    private IPlayerCar? _drive;

    protected override void Start()
    {
        instance = this;
        activeScene = SceneManager.GetActiveScene();
        Boost = GameObject.Find("NOS");
        _drive = GetComponent<IPlayerCar>();
        if (_drive != null) _drive.ControllerEnabled = true;
        checkPosition = GameObject.Find("SpawnPoint")?.Transform;
        if (!Volumes.SoundOn(GameObject.World.Store)) _drive?.KillEngine(); // only a volume of 0 silences it
        if (activeScene.Name != SceneNames.FreeMode) Boost?.SetActive(false);
        GamePlayController.coinCollector = 0;
        coinPos = GameObject.Find("CoinsMover");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (coinsMover == null || coinsMover.IsDestroyed) return;
        if (coinPos != null)
        {
            var t = coinsMover.Transform;
            t.Position = MoveTowards(t.Position, coinPos.Transform.Position, 0.5f);
        }
        if (!IsInvoking(nameof(DestroyCoins))) Invoke(nameof(DestroyCoins), 0.1f);
    }

    protected override void OnTriggerEnter(Collider other) => HandleTrigger(other.GameObject);

    /// <summary>The trigger table: every test is made, in order, on the object the car entered.</summary>
    public void HandleTrigger(GameObject other)
    {
        var gp = GamePlayController.instance;
        var store = GameObject.World.Store;
        var tag = other.Tag;

        if (tag == "NOS")
        {
            if (Nos.Count == Nos.Capacity) Log.Info($"Nitro pick-up {Nos.Count + 1} in one run; the list grows.");
            Nos.Add(other);
            index++;
            other.SetActive(false);
            Boost?.SetActive(true);
            PickedUp?.Invoke(PickUp.Nitro, other.Transform.Position);
            Booster.instance?.Refill();
            NitroRefilled?.Invoke();
            if (Keys.TutStates.Get(store) == 7 && gp != null && gp.Show(gp.tutStates, 1)) Time.TimeScale = 0.3f;
        }
        if (tag == "Gift")
        {
            Time.TimeScale = 0.3f;
            Invoke(nameof(FreeModeReward), 0.2f);
        }
        if (tag == "Coins")
        {
            if (coinsMover != null && !ReferenceEquals(coinsMover, other) && !coinsMover.IsDestroyed)
            {
                // A coin still flying from the last pick-up goes at once, so none is left hanging.
                GameObject.Destroy(coinsMover);
                CancelInvoke(nameof(DestroyCoins));
            }
            coinsMover = other;
            PickedUp?.Invoke(PickUp.Coin, other.Transform.Position);
            DisableTriggers(other);
            GamePlayController.coinCollector++;
            gp?.levelCoins?.SetNumber(GamePlayController.coinCollector);
        }
        if (tag == "checkpoint")
        {
            checkPosition = other.Transform;
            PickedUp?.Invoke(PickUp.Checkpoint, other.Transform.Position);
            other.SetActive(false);
            RunRecorder.instance?.Checkpoint();
        }
        if (tag == "Finish")
        {
            PickedUp?.Invoke(PickUp.Finish, other.Transform.Position);
            Finish(gp);
        }
        if (other.Name == "TriggerEnter" && _drive != null)
        {
            _drive.TopSpeed = BoostTopSpeed;
            _drive.EngineTorque = BoostTorque;
        }
        if (other.Name == "TriggerExit")
        {
            if (_drive != null)
            {
                _drive.TopSpeed = SlowTopSpeed;
                _drive.EngineTorque = SlowTorque;
            }
            other.SetActive(false);
        }
        if (tag == "gameover" && gp != null && !gp.isWin)
        {
            LoadingScript.Loading_Index = LoadingScript.LevelFailed;
            GameoverMether();
        }
    }

    /// <summary>Raised when the car takes a coin, a nitro or a checkpoint or crosses the finish: sounds and effects answer.</summary>
    public static event Action<PickUp, System.Numerics.Vector3>? PickedUp;

    /// <summary>Raised on every nitro pick-up: the nitro button fills its gauge.</summary>
    public static event Action? NitroRefilled;

    private static void DisableTriggers(GameObject coin)
    {
        foreach (var c in coin.Components)
            if (c is Collider col) col.Enabled = false;
    }

    private void Finish(GamePlayController? gp)
    {
        if (gp == null) return;
        gp.FinishCamera?.SetActive(true);
        _drive?.KillEngine();
        var pos = GameObject.FindWithTag("FinishCameraPos");
        if (gp.FinishCamera != null && pos != null)
        {
            gp.FinishCamera.Transform.Position = pos.Transform.Position;
            gp.FinishCamera.Transform.Rotation = pos.Transform.Rotation;
        }
        gp.isWin = true;
        LoadingScript.Loading_Index = LoadingScript.LevelComplete;
        Invoke(nameof(FinishpanelShow), 0.5f);
    }

    public void FinishpanelShow()
    {
        if (_drive != null) _drive.ControllerEnabled = false;
        var gp = GamePlayController.instance;
        if (gp == null) return;
        gp.loading?.SetActive(true);
        gp.Complete();
    }

    /// <summary>Starts a fail when the game-over trigger is armed; it re-arms 1.5 s later.</summary>
    public void GameoverMether()
    {
        if (!isgameover) return;
        isgameover = false;
        var gp = GamePlayController.instance;
        gp?.loading?.SetActive(true);
        gp?.Fail();
        Invoke(nameof(Gameoverenabler), 1.5f);
    }

    public void Gameoverenabler() => isgameover = true;

    public void DestroyCoins()
    {
        if (coinsMover != null) GameObject.Destroy(coinsMover);
        coinsMover = null;
    }

    /// <summary>Puts the car at the last checkpoint (the spawn point before any), without momentum.</summary>
    public void Revive()
    {
        if (checkPosition == null) return;
        if (_drive == null)
        {
            Transform.Position = checkPosition.Position;
            Transform.Rotation = checkPosition.Rotation;
            return;
        }
        _drive.IsKinematic = true;
        _drive.Teleport(checkPosition.Position, checkPosition.Rotation);
        _drive.IsKinematic = false;
    }

    public void FreeModeReward() => FreeModeGift?.Invoke();

    /// <summary>Raised when a free-drive gift is reached (the free-drive controller pays it).</summary>
    public static event Action? FreeModeGift;

    /// <summary>Shows again every nitro pick-up collected in this run.</summary>
    public void NosActive()
    {
        for (int i = 0; i < index && i < Nos.Count; i++) Nos[i].SetActive(true);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }
}
