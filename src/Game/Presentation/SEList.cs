using Strut.Engine;

/// <summary>The sound-effect table: keys to clips, searched in array order (first match wins).</summary>
public sealed class SEList
{
    public sealed class Data
    {
        public string Key = "";
        public AudioClip? AudioClip;

        public Data() { }

        public Data(string key, AudioClip? clip)
        {
            Key = key;
            AudioClip = clip;
        }
    }

    [Designer] internal Data[]? m_datas;

    public SEList() { }

    public SEList(Data[] datas) { m_datas = datas; }

    public int Length => m_datas?.Length ?? 0;

    /// <summary>The clip of the first entry whose key equals key exactly, or null.</summary>
    public AudioClip? GetAudioClip(string key)
    {
        var datas = m_datas;
        if (datas == null) return null;
        for (int i = 0; i < datas.Length; i++)
        {
            var d = datas[i];
            if (d != null && string.Equals(d.Key, key, StringComparison.Ordinal)) return d.AudioClip;
        }
        return null;
    }

    /// <summary>The clip of an entry by index, or null when out of range.</summary>
    public AudioClip? GetAudioClip(int index)
    {
        var datas = m_datas;
        if (datas == null || index < 0 || index >= datas.Length) return null;
        return datas[index]?.AudioClip;
    }

    public bool TryGetAudioClip(ref AudioClip? audioClip, string key)
    {
        var clip = GetAudioClip(key);
        if (clip == null) return false;
        audioClip = clip;
        return true;
    }

    public bool TryGetAudioClip(ref AudioClip? audioClip, int index)
    {
        var clip = GetAudioClip(index);
        if (clip == null) return false;
        audioClip = clip;
        return true;
    }
}
