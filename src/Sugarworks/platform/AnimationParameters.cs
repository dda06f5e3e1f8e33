namespace Sugarworks.Platform;

/// <summary>Named boolean and float parameters that a model's procedural animation reads.</summary>
public sealed class AnimationParameters : Behaviour
{
    readonly Table<float> floats = new();
    readonly Table<bool> bools = new();

    public void SetBool(string name, bool value) => bools.Set(name, value);
    public bool GetBool(string name) => bools.Get(name);
    public void SetFloat(string name, float value) => floats.Set(name, value);
    public float GetFloat(string name) => floats.Get(name);

    /// <summary>
    /// A figure has a handful of parameters, read every frame by names that are the same constant
    /// strings each time: a short list found by reference first beats hashing the name.
    /// </summary>
    sealed class Table<T> : IOwnedByCopy where T : struct
    {
        const int FirstRoom = 4;

        string[] names;
        T[] values;
        int count;

        public Table(int room = FirstRoom)
        {
            names = new string[room];
            values = new T[room];
        }

        // Each figure moves by its own parameters: a copy gets its own table, filled as the template's.
        public object CopyFor(Behaviour copy, object? previous)
        {
            var table = previous as Table<T> ?? new Table<T>(names.Length);
            if (table.names.Length < count)
            {
                table.names = new string[names.Length];
                table.values = new T[names.Length];
            }
            Array.Clear(table.names);
            Array.Copy(names, table.names, count);
            Array.Copy(values, table.values, count);
            table.count = count;
            return table;
        }

        public T Get(string name)
        {
            int i = IndexOf(name);
            return i >= 0 ? values[i] : default;
        }

        public void Set(string name, T value)
        {
            ArgumentNullException.ThrowIfNull(name);
            int i = IndexOf(name);
            if (i < 0)
            {
                if (count == names.Length)
                {
                    Array.Resize(ref names, count * 2);
                    Array.Resize(ref values, count * 2);
                }
                i = count++;
                names[i] = name;
            }
            values[i] = value;
        }

        int IndexOf(string name)
        {
            for (int i = 0; i < count; i++)
                if (ReferenceEquals(names[i], name)) return i;
            for (int i = 0; i < count; i++)
                if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
            return -1;
        }
    }
}
