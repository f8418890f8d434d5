namespace Brasshelm.Game.Promo;

/// <summary>The counter of ads shown, on the feed's object: the house ads report to it without naming the analytics.</summary>
public interface IAdCounter
{
    void Push_Ad_Data(string Ad_is);
}
