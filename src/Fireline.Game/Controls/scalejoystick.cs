using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Tween;

namespace Fireline.Game.Controls;

/// <summary>Press feedback of the on-screen joystick: its graphic grows a little while pressed.</summary>
// The game's own lower-case class name is kept as it is.
#pragma warning disable CS8981, IDE1006
public sealed class scalejoystick : Behaviour
#pragma warning restore CS8981, IDE1006
{
    public Transform? JoyMain;

    protected override void OnPointerDown()
    {
        if (JoyMain != null) Scene.Tweens.ScaleTo(JoyMain, new Vector3(0.6f, 0.6f, 0f), 0.1f, Ease.InQuad);
    }

    protected override void OnPointerUp()
    {
        if (JoyMain != null) Scene.Tweens.ScaleTo(JoyMain, new Vector3(0.5f, 0.5f, 0f), 0.1f, Ease.OutQuad);
    }
}
