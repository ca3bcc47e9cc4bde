/// <summary>The pending daily reward: today's position in the calendar, its cards and the items it grants.</summary>
public class DailyReward
{
    public int day;
    public Card[] cards = [];
    public Item[] reward = [];

    public class Card
    {
        public string card = "";
        public int amount;
        public string? type;
        public string? identifier;
    }

    public class Item
    {
        public string type = "";
        public int amount;
        public string? identifier;
        public string? card;
    }
}
