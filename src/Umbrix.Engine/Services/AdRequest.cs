namespace Umbrix.Engine;

public enum AdGender { Unknown, Male, Female }

/// <summary>
/// What an ad request asks for. The local network serves house ads whatever it says; the request
/// keeps everything it was given, in order, so what the game asks for can be read back.
/// </summary>
public sealed class AdRequest
{
    /// <summary>Each call made on the builder, in order ("testDevice SIMULATOR", "keyword game", …).</summary>
    public IReadOnlyList<string> Entries { get; }
    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public AdGender Gender { get; }
    public DateTime? Birthday { get; }
    public bool? TagForChildDirectedTreatment { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; }

    AdRequest(Builder b)
    {
        Entries = [.. b.entries];
        TestDevices = [.. b.testDevices];
        Keywords = [.. b.keywords];
        Gender = b.gender;
        Birthday = b.birthday;
        TagForChildDirectedTreatment = b.childDirected;
        Extras = [.. b.extras];
    }

    public sealed class Builder
    {
        internal readonly List<string> entries = [], testDevices = [], keywords = [];
        internal readonly List<KeyValuePair<string, string>> extras = [];
        internal AdGender gender;
        internal DateTime? birthday;
        internal bool? childDirected;

        public Builder AddTestDevice(string id) { testDevices.Add(id); entries.Add("testDevice " + id); return this; }
        public Builder AddKeyword(string keyword) { keywords.Add(keyword); entries.Add("keyword " + keyword); return this; }
        public Builder SetGender(AdGender g) { gender = g; entries.Add("gender " + g); return this; }
        public Builder SetBirthday(DateTime day) { birthday = day; entries.Add("birthday " + day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)); return this; }
        public Builder TagForChildDirectedTreatment(bool tagged) { childDirected = tagged; entries.Add("childDirected " + (tagged ? "true" : "false")); return this; }
        public Builder AddExtra(string key, string value) { extras.Add(new(key, value)); entries.Add("extra " + key + "=" + value); return this; }
        public AdRequest Build() => new(this);
    }
}
