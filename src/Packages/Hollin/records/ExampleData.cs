using Engine;

namespace Hollin;

/// <summary>How a persisted record is wrapped: each setter changes one field and saves at once.</summary>
public class ExampleData : DataSaveHolder<ExampleData.Data>
{
    [Serializable]
    public class Data : DataSaveHolderData
    {
        public int health;
        public string name = "";
        public List<string> listStrings = new();

        public Data()
        {
            // Older builds kept these as separate preferences.
            if (Prefs.HasKey("Health")) health = Prefs.GetInt("Health");
            if (Prefs.HasKey("Name")) name = Prefs.GetString("Name");
        }
    }

    readonly string prefsKey = "TestKey";

    protected override string PrefsKey => prefsKey;

    public int Health
    {
        get => data.health;
        set { data.health = value; SaveData(); }
    }

    public string Name
    {
        get => data.name;
        set { data.name = value; SaveData(); }
    }

    public List<string> ListStr
    {
        get => data.listStrings;
        set { data.listStrings = value; SaveData(); }
    }
}
