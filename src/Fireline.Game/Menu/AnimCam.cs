using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Menu;

/// <summary>The menu camera's puppet: each call fires one trigger on the camera's animation controller.</summary>
public sealed class AnimCam : Behaviour
{
    public const string IdleTrigger = "idel";
    public const string ShopTrigger = "buy";
    public const string MenuTrigger = "buy1";

    /// <summary>The registered puppet.</summary>
#pragma warning disable CA2211 // a registered instance is a public static field by the game's design
    public static AnimCam? animCam;
#pragma warning restore CA2211

    public Animator? anim;

    protected override void Start() => makecontrplay();

    /// <summary>Registers this puppet unless a live one is registered already.</summary>
    public void makecontrplay()
    {
        if (animCam == null || !animCam.Owner.Exists) animCam = this;
    }

    public void idel() => anim?.SetTrigger(IdleTrigger);

    /// <summary>The swing over to the soldier shop.</summary>
    public void buy() => anim?.SetTrigger(ShopTrigger);

    /// <summary>The swing back to the main menu.</summary>
    public void buy1() => anim?.SetTrigger(MenuTrigger);
}
