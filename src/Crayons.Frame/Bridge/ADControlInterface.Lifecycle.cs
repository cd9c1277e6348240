namespace Crayons.Frame;

public partial class ADControlInterface
{
    /// <summary>Binds the ad facade to this object (its first use) and keeps the object for the run.</summary>
    protected override void Awake()
    {
        ADControl.getInstance().init(GameObject);
        if (GameObject.Transform.Parent is null) Engine.DontDestroyOnLoad(GameObject);
    }

    /// <summary>The game stops while it is not in front; the sound switches come from the store.</summary>
    protected override void Start()
    {
        Engine.Device.RunInBackground = false;
        UserData.getInstance();
    }
}
