namespace HXGameplay;

/// <summary>Keeps or drops a level or stage by its client id.</summary>
public delegate bool FilterByClientId(string clientId);
