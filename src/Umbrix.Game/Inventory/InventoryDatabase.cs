using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Every item the player can carry, described once by the level designer. On first activation
/// the definitions become the shared runtime records; an item's ID is its position in the list.
/// </summary>
public sealed class InventoryDatabase : MonoBehaviour
{
    /// <summary>One designer-set item definition.</summary>
    [Serializable]
    public sealed class ItemMapper
    {
        public string Title = "";
        /// <summary>Display aid only: kept equal to the entry's list position.</summary>
        public int ID;
        public string Description = "";
        public itemType itemIdentifier;
        public Sprite? ItemSprite;
        public bool Stackable;
        public bool isUsable;
        public bool Combinable;
        public bool GetItemCombine;
        public bool CombineNoRemove;
        public bool UseItemSwitcher;
        public Properties properties = new();

        /// <summary>Further values of a definition.</summary>
        [Serializable]
        public sealed class Properties
        {
            public AudioClip? ItemSound;
            public AudioClip? CombineSound;
            public int MaxItemCount;
            public int CombineWithID;
            public int CombinedID;
            public int ItemSwitcherID = -1;
            public int healAmount;
            public int weaponID;
        }
    }

    public List<ItemMapper> ItemDatabase = [];

    /// <summary>The runtime records, built once from <see cref="ItemDatabase"/>; Items[i].ID == i.</summary>
    [NonSerialized] public List<Item> Items = [];

    bool built;

    protected override void Start() => Build();

    /// <summary>
    /// Builds the records once per level; later edits of the definitions do not reach them. Runs
    /// at first activation, or earlier when another component's start-up asks for a record first.
    /// </summary>
    internal void Build()
    {
        if (built) return;
        built = true;
        Items.Clear();
        for (int i = 0; i < ItemDatabase.Count; i++)
        {
            var d = ItemDatabase[i];
            // A definition left empty in the level data still gets a record, so IDs stay dense.
            d ??= ItemDatabase[i] = new ItemMapper();
            var p = d.properties ??= new ItemMapper.Properties();
            Items.Add(new Item(i, d.Title, d.Description, d.ItemSprite, d.Stackable, d.isUsable, d.Combinable,
                d.GetItemCombine, d.CombineNoRemove, d.UseItemSwitcher, d.itemIdentifier, p.ItemSound,
                p.CombineSound, p.MaxItemCount, p.CombineWithID, p.CombinedID, p.ItemSwitcherID,
                p.healAmount, p.weaponID));
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < ItemDatabase.Count; i++)
            if (ItemDatabase[i] != null) ItemDatabase[i].ID = i;
    }

    /// <summary>The record with this ID, or null for an ID that names no record.</summary>
    public Item? GetItemByID(int id)
    {
        Build();
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].ID == id) return Items[i];
        return null;
    }
}
