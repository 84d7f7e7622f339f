using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;

namespace Zelquist.online;

/// <summary>
/// The app's gateway to the game server's services. This file holds the object itself; the other parts are
/// FireBaseManager.RemoteConfig.cs (configuration), .Analytics.cs (events and their upload), .Push.cs (the push
/// channel and its messages), .Links.cs (invitation links) and .Adverts.cs (the server's house adverts).
/// </summary>
public sealed partial class FireBaseManager : Behaviour
{
    private static readonly AppSlot<FireBaseManager?> instanceSlot = new((FireBaseManager?)null);

    public static FireBaseManager? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    protected override void Awake() => instance ??= this;
}
