namespace HXGameplay;

/// <summary>A listener bound to an object and one of its methods, taking nothing and returning nothing.</summary>
public delegate void BasicDelegate();
