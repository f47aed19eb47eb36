using Skipvale.Engine;

/// <summary>The promotion document of <see cref="Demo"/>: a picture address, a store address and the show switch.</summary>
[Serializable]
public class Data
{
    public string ImageURL = "";
    public string AppUrl = "";
    public string Check = "";
}

/// <summary>The promotion document of <see cref="Demo1"/>, laid out as <see cref="Data"/>.</summary>
[Serializable]
public class Data1
{
    public string ImageURL = "";
    public string AppUrl = "";
    public string Check = "";
}
