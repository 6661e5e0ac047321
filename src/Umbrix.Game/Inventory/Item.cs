using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The runtime record of one item kind. The database owns exactly one per definition and every
/// holder (inventory, slots, doors, the flashlight) keeps a reference to that same object, so a
/// change such as a weapon's held-item index is seen everywhere at once.
/// </summary>
public sealed class Item
{
    public int ID { get; set; }
    public string Title { get; set; }
    public string Description { get; set; }
    public Sprite? ItemSprite { get; set; }
    public bool Stackable { get; set; }
    public bool IsUsable { get; set; }
    public bool Combinable { get; set; }
    public bool GetItemCombine { get; set; }
    public bool CombineNoRemove { get; set; }
    public bool UseItemSwitcher { get; set; }
    public itemType ItemIdentifier { get; set; }
    public AudioClip? ItemSound { get; set; }
    public AudioClip? CombineSound { get; set; }
    public int MaxItemCount { get; set; }
    public int CombineWithID { get; set; }
    public int CombinedID { get; set; }
    public int ItemSwitcherID { get; set; }
    public int HealAmount { get; set; }
    public int WeaponID { get; set; }

    public Item(int id, string title, string description, Sprite? itemsprite, bool stackable, bool isusable,
        bool combinable, bool itemcombine, bool combinenoremove, bool itemswitch, itemType identifier,
        AudioClip? itemsound, AudioClip? combinesnd, int maxcount, int idtocombine, int combinedid,
        int itemswitcherid, int healamount, int weaponid)
    {
        ID = id;
        Title = title ?? "";
        Description = description ?? "";
        ItemSprite = itemsprite;
        Stackable = stackable;
        IsUsable = isusable;
        Combinable = combinable;
        GetItemCombine = itemcombine;
        CombineNoRemove = combinenoremove;
        UseItemSwitcher = itemswitch;
        ItemIdentifier = identifier;
        ItemSound = itemsound;
        CombineSound = combinesnd;
        MaxItemCount = maxcount;
        CombineWithID = idtocombine;
        CombinedID = combinedid;
        ItemSwitcherID = itemswitcherid;
        HealAmount = healamount;
        WeaponID = weaponid;
    }

    public override string ToString() => $"{Title} (item {ID})";
}
