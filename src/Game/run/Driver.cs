using Quarnel.Engine;

/// <summary>The ragdoll driver: its ten body parts, which an outfit can dress.</summary>
public sealed class Driver : Behaviour
{
    public GameObject? head;
    public GameObject? body;
    public GameObject? rightUpperArm;
    public GameObject? rightForearm;
    public GameObject? leftUpperArm;
    public GameObject? leftForearm;
    public GameObject? rightThigh;
    public GameObject? rightShank;
    public GameObject? leftThigh;
    public GameObject? leftShank;
}
