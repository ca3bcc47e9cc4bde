/// <summary>The monetization manager the game creates.</summary>
public class MonetizationManagerImpl : MediationWrapper
{
}
