using System.Net.NetworkInformation;
using Fireline.Engine.Ads;

namespace Fireline.Desktop;

/// <summary>The machine's answer to "is any network connection up?", asked each time the game wants to know.</summary>
public sealed class SystemNetworkStatus : INetworkStatus
{
    public bool IsReachable => NetworkInterface.GetIsNetworkAvailable();
}
