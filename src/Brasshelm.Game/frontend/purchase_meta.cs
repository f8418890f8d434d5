using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>On each buy button of the item store: how many items its pack adds and what it costs.</summary>
public class purchase_meta : Script
{
    public UiText? text_label;
    public int number_of_items;
    public int price;

    protected override void Start()
    {
        if (text_label != null) text_label.Text = StoredKeys.Number(price);
    }
}
