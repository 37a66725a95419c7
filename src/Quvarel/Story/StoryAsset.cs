namespace Quvarel.Story;

/// <summary>One chat story between two levels of the main story: its messages, closing reply, calendar and music.</summary>
public sealed class StoryAsset
{
    /// <summary>One message: its term and whose it is (true = the rider, the player's side).</summary>
    public sealed class StoryElement
    {
        public string elementLocId = "";
        public bool senderSide;

        public StoryElement() { }

        public StoryElement(string locId, bool sender)
        {
            elementLocId = locId;
            senderSide = sender;
        }
    }

    public List<StoryElement> elements = new();
    public string titleLocId = "";
    public string pendingMessaceLocId = "";
    public int numberOfMonths = 1;
    public int startingMonth = 1;
    public int musicNumber;
}
