/*
 * Assembles a standing driver from limbs given as joint-to-joint segments and stores the parts in
 * the fields of the Driver component. Build goes from body to head to the two sides, and puts the
 * hat on last, once the head script has its mount point and radius.
 */
using System.Numerics;
using Quarnel.Engine;

namespace Styles;

/// <summary>The driver on foot, facing the viewer's right: the body shop's model when no vehicle is shown, and the studio's outfit model.</summary>
public static class DriverFigure
{
    public const float HeadRadius = 0.26f;

    public static readonly Template Template = new("driver figure", Build);

    public static GameObject Build()
    {
        var root = new GameObject("driver figure") { Layer = RustyScript.DriverLayer };
        var driver = root.AddComponent<Driver>();
        var skin = HudPainter.Hex("#F2C29B");
        var shirt = HudPainter.Hex("#2E7D32");
        var pants = HudPainter.Hex("#37474F");
        var hip = new Vector2(0, 0.95f);
        var neck = new Vector2(0.05f, 1.62f);
        driver.body = VehicleFactory.Limb(root, driver, "body", hip, neck, 0.3f, shirt, 1, -0.2f);
        var head = new GameObject("head") { Layer = RustyScript.DriverLayer };
        head.Transform.SetParent(root.Transform, false);
        // The centre lies one radius plus 0.04 above the neck: (0.05 + 0.04, 1.62 + 0.30) = (0.09,
        // 1.92).
        head.Transform.LocalPosition = new Vector3(neck + new Vector2(0.04f, HeadRadius + 0.04f), -0.1f);
        var headRenderer = RunArt.Show(head, VehicleArt.HeadMesh(skin, HeadRadius));
        // The head is not made by Limb, so its slot is added here, with the diameter 0.52 as both
        // sizes.
        driver.AddSlot("head", headRenderer, HeadRadius * 2, HeadRadius * 2);
        driver.head = head;
        var headScript = head.AddComponent<HeadCollisionScript>();
        headScript.hatPosition = head.Transform;
        headScript.headRadius = HeadRadius;
        var shoulder = neck - new Vector2(0.02f, 0.1f);
        // Smaller z is nearer the viewer: the right side at -0.3 passes in front of the body at
        // -0.2, the left at 0.18 behind it.
        foreach (var (side, z, swing) in new[] { ("left", 0.18f, 1f), ("right", -0.3f, -1f) })
        {
            // A relaxed stride: one arm and leg forward, the other back, so the outfit shows front and side.
            var elbow = shoulder + new Vector2(0.2f * swing, -0.32f);
            // The 0.16 keeps both forearms pointing forward: the hand is 0.30 ahead of the elbow
            // on the left and 0.02 on the right.
            var hand = elbow + new Vector2(0.16f + 0.14f * swing, -0.18f);
            var knee = hip + new Vector2(0.2f * swing, -0.42f);
            var foot = knee + new Vector2(0.02f * swing, -0.46f);
            var shade = z > 0 ? 0.8f : 1.05f;
            // Joined names such as "leftUpperArm" must match the slot names of Outfit, whose Part
            // returns null for another spelling.
            var upper = VehicleFactory.Limb(root, driver, side + "UpperArm", shoulder, elbow, 0.13f, shirt, shade, z);
            var fore = VehicleFactory.Limb(root, driver, side + "Forearm", elbow, hand, 0.12f, skin, z > 0 ? 0.85f : 1f, z);
            var thigh = VehicleFactory.Limb(root, driver, side + "Thigh", hip, knee, 0.17f, pants, shade, z + 0.02f);
            var shank = VehicleFactory.Limb(root, driver, side + "Shank", knee, foot, 0.15f, pants, z > 0 ? 0.75f : 1f, z + 0.02f);
            if (side == "left")
            {
                (driver.leftUpperArm, driver.leftForearm, driver.leftThigh, driver.leftShank) = (upper, fore, thigh, shank);
            }
            else
            {
                (driver.rightUpperArm, driver.rightForearm, driver.rightThigh, driver.rightShank) = (upper, fore, thigh, shank);
            }
        }
        headScript.WearHat(VehicleArt.DefaultHelmet(HudPainter.Hex("#F4511E")));
        return root;
    }
}
