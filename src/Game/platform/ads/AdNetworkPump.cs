using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Gives the local ad network a beat once a frame so that loads end on time.</summary>
public sealed class AdNetworkPump : Behaviour
{
    public LocalAdNetwork? network;

    protected override void Update() => network?.Poll();
}
