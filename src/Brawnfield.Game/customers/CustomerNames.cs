using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The names new members give at the desk: a first name that fits the figure and a family name, drawn from the
/// engine's seeded generator so a run replays. The last few hundred names given are remembered and not given
/// again, so at the busiest pace a name comes back only after well over an hour.
/// </summary>
public sealed class CustomerNames
{
    /// <summary>Names remembered as recently given; at one customer every eight seconds that is over an hour.</summary>
    public const int Remembered = 500;

    // Enough redraws that a fresh name is found even when the memory holds a large share of one gender's names.
    private const int Tries = 64;

    public static readonly string[] MenFirst =
    {
        "Jake", "Marcus", "Tom", "Leo", "Ken", "Adam", "Ben", "Carlos", "Daniel", "Elias", "Felix", "Gabriel",
        "Hugo", "Ivan", "Jonas", "Kofi", "Liam", "Mateo", "Noah", "Omar", "Pablo", "Quentin", "Rafael", "Samir",
        "Theo", "Umar", "Victor", "Wes", "Xavier", "Yusuf", "Zane", "Aaron", "Bilal", "Caleb", "Dev", "Emil",
        "Finn", "George", "Hiro", "Isaac", "Joel", "Kai", "Luca", "Milan", "Nikhil", "Oscar", "Pedro", "Ravi",
        "Sean", "Tariq", "Ulf", "Vikram", "Will", "Yann", "Ahmed", "Bruno", "Connor", "Diego", "Erik", "Farid",
        "Gus", "Hamza", "Idris", "Jamal",
    };

    public static readonly string[] WomenFirst =
    {
        "Emma", "Sofia", "Aisha", "Nora", "Grace", "Amelia", "Bella", "Chloe", "Dana", "Elena", "Fatima", "Gemma",
        "Hana", "Iris", "Julia", "Kira", "Lena", "Maya", "Nadia", "Olivia", "Priya", "Quinn", "Rosa", "Sara",
        "Tess", "Uma", "Vera", "Wendy", "Ximena", "Yara", "Zoe", "Ada", "Bianca", "Clara", "Daria", "Eva",
        "Freya", "Gloria", "Heidi", "Ines", "Jade", "Keiko", "Lucia", "Mina", "Nina", "Ola", "Paula", "Rania",
        "Selma", "Tara", "Ulla", "Vivian", "Wren", "Yumi", "Alma", "Beatriz", "Carmen", "Dilan", "Esther", "Farah",
        "Greta", "Hilde", "Ivy", "Joy",
    };

    public static readonly string[] Family =
    {
        "Miller", "Brooks", "Reed", "Lang", "Becker", "Khan", "Santos", "Walsh", "Tanaka", "Okafor", "Adams", "Baker",
        "Castillo", "Dubois", "Evans", "Fischer", "Garcia", "Hansen", "Ibrahim", "Jensen", "Kowalski", "Larsen", "Mendes", "Nakamura",
        "Olsen", "Patel", "Quinlan", "Rossi", "Schmidt", "Torres", "Usman", "Vargas", "Weber", "Xu", "Yilmaz", "Zhang",
        "Ali", "Bauer", "Costa", "Diaz", "Eriksson", "Ferreira", "Gomez", "Horvat", "Ito", "Jovanovic", "Keller", "Lopez",
        "Moreau", "Novak", "Ortiz", "Petrov", "Ramos", "Silva", "Tran", "Ueda", "Vogel", "Wong", "Young", "Zimmer",
        "Andersen", "Bianchi", "Chen", "Delgado", "Fontaine", "Grant", "Haddad", "Iqbal", "Jones", "Kim", "Lindqvist", "Murphy",
        "Nguyen", "Owusu", "Park", "Russo", "Sato", "Thomsen", "Varga", "Watts", "Hughes", "Mensah", "Sousa", "Berg",
    };

    private readonly Queue<string> recent = new();
    private readonly HashSet<string> given = new(StringComparer.Ordinal);

    /// <summary>A name for a new member of <paramref name="gender"/> that has not been given lately.</summary>
    public string Draw(Gender gender)
    {
        var first = gender == Gender.Male ? MenFirst : WomenFirst;
        var random = Brawnfield.Engine.Engine.Current.Random;
        var name = "";
        for (var i = 0; i < Tries; i++)
        {
            name = first[random.Range(0, first.Length)] + " " + Family[random.Range(0, Family.Length)];
            if (!given.Contains(name)) break;
        }
        Remember(name);
        return name;
    }

    private void Remember(string name)
    {
        if (!given.Add(name)) return;
        recent.Enqueue(name);
        if (recent.Count > Remembered) given.Remove(recent.Dequeue());
    }
}
