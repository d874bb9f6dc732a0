using morvel.codec;

namespace morvel.endpoint;

/// <summary>Receives new key-bundle data announced at login and calls <paramref name="done"/> once it has stored it.</summary>
public delegate void MvkUpdater(Octets mvkdata, Action done);
