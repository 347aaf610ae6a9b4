using System.Numerics;

namespace Fireline.Game.Autoplay;

/// <summary>Rates how dangerous it is to stand at a point: how many opponents could shoot there.</summary>
internal interface IDangerSource
{
    float DangerAt(Vector3 point);
}
