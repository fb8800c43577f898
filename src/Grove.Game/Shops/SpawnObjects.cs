using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// Shows what the record says was bought: the upgrade keeper and the growth visitors appear, and the
/// barriers of unlocked areas go away. Nothing it shows is hidden again.
/// </summary>
public class SpawnObjects : Behaviour
{
    public GameObject? kestin;
    public GameObject? tarrow;
    public GameObject? blocker;
    public GameObject? blocker2;
    public GameObject? golwin;

    public static SpawnObjects? Instance;

    protected override void Start()
    {
        Instance = this;
        CheckSpawns();
    }

    public void CheckSpawns()
    {
        var state = SaveManager.Instance?.state;
        if (state == null)
        {
            return;
        }

        if (state.kestin)
        {
            kestin?.SetActive(true);
        }

        if (state.tarrow)
        {
            tarrow?.SetActive(true);
        }

        if (state.secondArea)
        {
            blocker?.SetActive(false);
        }

        if (state.thirdArea)
        {
            blocker2?.SetActive(false);
        }

        if (state.golwin)
        {
            golwin?.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
