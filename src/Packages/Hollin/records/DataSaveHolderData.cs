namespace Hollin;

/// <summary>Base of the records a <see cref="DataSaveHolder{T}"/> keeps; derived records give their defaults in a public parameterless constructor.</summary>
[Serializable]
public class DataSaveHolderData;
