using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;

namespace Zelquist.online;

/// <summary>
/// The app's gateway to the cloud services. This file holds the object itself; analytics are in
/// FireBaseManager.Analytics.cs.
/// </summary>
public sealed partial class FireBaseManager : Behaviour
{
    private static readonly AppSlot<FireBaseManager?> instanceSlot = new((FireBaseManager?)null);

    public static FireBaseManager? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    protected override void Awake() => instance ??= this;
}
