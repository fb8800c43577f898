using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>Sits on the upgrade keeper's object: shows it on the first frame if Kestin was bought, hides it otherwise.</summary>
public class SpawnKestin : Behaviour
{
    public static SpawnKestin? Instance;

    protected override void Start()
    {
        Instance = this;
        if (SaveManager.Instance?.state.kestin == true)
        {
            Spawn();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    public void Spawn() => GameObject.SetActive(true);

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
