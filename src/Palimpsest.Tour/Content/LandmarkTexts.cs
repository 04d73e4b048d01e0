using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Content;

/// <summary>The French headings and panel texts of every landmark, told for the period in which it is seen.</summary>
internal static class LandmarkTexts
{
    public static (string Name, string Description) For(string key, Period period) => (key, period) switch
    {
        ("eglise", Period.Y1780) => ("L'église Saint-Aubin",
            "Achevée en 1642 sur les fondations d'une chapelle romane, l'église Saint-Aubin domine la place de sa flèche d'ardoise. "
            + "En 1780, les édits du bailliage sont encore lus à voix haute sur son parvis après la grand-messe. "
            + "Sa cloche, la « Marguerite », rythme les heures du marché."),
        ("eglise", Period.Y1860) => ("L'église Saint-Aubin",
            "Fermée pendant la Révolution et transformée en magasin à fourrage, l'église est rendue au culte en 1802. "
            + "En 1858, la fabrique fait poser l'horloge du clocher, offerte par les marchands de la place. "
            + "La rosace de la façade, brisée en 1793, est refaite d'après d'anciens dessins."),
        ("eglise", Period.Y1914) => ("L'église Saint-Aubin",
            "Classée monument historique en 1907, l'église attire les premiers excursionnistes venus par le tramway. "
            + "Les cartes postales de l'époque la montrent toujours depuis la fontaine, cadrée entre deux platanes. "
            + "À l'été 1914, ses cloches sonnent le tocsin de la mobilisation."),
        ("eglise", _) => ("L'église Saint-Aubin",
            "Restaurée de 1996 à 2003, la façade a retrouvé la teinte blonde de sa pierre de Lève. "
            + "Le clocher se visite le samedi : cent quarante-deux marches mènent aux cloches et à la vue sur les toits. "
            + "Un concert d'orgue y est donné chaque premier dimanche du mois."),

        ("portail", Period.Y1780) => ("Le portail",
            "Le grand portail en arc brisé est l'œuvre du maître maçon Jehan Corbel. "
            + "Les marchands forains n'ont pas le droit d'installer leurs étals à moins de dix pas de ses marches."),
        ("portail", _) => ("Le portail",
            "Les vantaux de chêne, refaits en 1861, portent encore les pentures forgées d'origine. "
            + "Les trois marches du parvis ont été usées par trois siècles de processions, de mariages et de jours de marché."),

        ("fontaine", Period.Y1780) => ("Le puits du Marché",
            "Avant la fontaine, un simple bassin de pierre alimenté par une pompe à bras abreuve bêtes et gens. "
            + "Les porteurs d'eau y font la queue dès l'aube ; les disputes y sont si fréquentes que le bailli y poste un sergent les jours de foire."),
        ("fontaine", Period.Y1860) => ("La fontaine des Quatre-Saisons",
            "Inaugurée en 1851, la fontaine remplace le vieux puits et reçoit l'eau de la source de Vaux par une conduite de fonte. "
            + "Sa vasque supérieure est taillée d'un seul bloc. Les blanchisseuses n'ont plus le droit d'y laver le linge."),
        ("fontaine", Period.Y1914) => ("La fontaine des Quatre-Saisons",
            "Point de rendez-vous de toute la ville, la fontaine sert de décor aux photographes ambulants. "
            + "En 1912, on y installe un robinet d'eau potable pour les voyageurs du tramway."),
        ("fontaine", _) => ("La fontaine des Quatre-Saisons",
            "Remise en eau en 2008 après vingt ans de silence, la fontaine fonctionne désormais en circuit fermé. "
            + "Les enfants y font naviguer des bateaux de papier les mercredis après-midi."),

        ("mairie", Period.Y1780) => ("La maison du Bailli",
            "La demeure du bailli royal, seule façade de pierre de la place en 1780, abrite aussi le tribunal et la prison. "
            + "Ses volets gris sont fermés les jours d'audience. On y pèse le grain vendu au marché sur la balance publique."),
        ("mairie", Period.Y1860) => ("L'hôtel de ville",
            "Rachetée par la commune en 1791, la maison du Bailli devient hôtel de ville. "
            + "On l'exhausse d'un étage en 1846 et l'on coiffe son toit d'un petit beffroi qui porte la cloche municipale."),
        ("mairie", Period.Y1914) => ("L'hôtel de ville",
            "La salle des fêtes du premier étage accueille bals, banquets et conseils de révision. "
            + "Le drapeau y est hissé chaque 14 juillet depuis 1880."),
        ("mairie", _) => ("L'hôtel de ville",
            "L'hôtel de ville abrite toujours la mairie et, au rez-de-chaussée, l'office de tourisme. "
            + "La salle du conseil conserve le plafond peint de 1847 et la balance du bailli."),

        ("grand-rue", Period.Y1780) => ("La Grand-Rue",
            "Par la Grand-Rue arrivent les charrettes de la vallée et les troupeaux les jours de foire. "
            + "Elle n'est pas encore pavée : à la moindre pluie, ses ornières se changent en fondrières."),
        ("grand-rue", Period.Y1914) => ("La Grand-Rue",
            "La Grand-Rue est percée jusqu'à la gare en 1897 ; le tramway l'emprunte pour rejoindre la place. "
            + "Ses boutiques affichent les enseignes émaillées des grandes marques parisiennes."),
        ("grand-rue", _) => ("La Grand-Rue",
            "Axe principal de la ville, la Grand-Rue mène de la place du Marché au pont sur la Lève. "
            + "Elle a été pavée en 1838 avec des grès des carrières voisines."),

        ("maisons", Period.Y1780) => ("Les maisons à pans de bois",
            "Autour de la place, les maisons des marchands montrent encore leurs colombages de chêne, enduits de chaux. "
            + "Un édit de 1772 interdit les nouveaux pans de bois après l'incendie de la rue des Tanneurs."),
        ("maisons", Period.Y1860) => ("Les façades enduites",
            "Pour suivre le goût du jour, les propriétaires cachent les colombages sous des enduits clairs. "
            + "Beaucoup de maisons gagnent un étage : la place devient plus haute et plus régulière."),
        ("maisons", _) => ("Les immeubles de la place",
            "Les façades actuelles datent pour la plupart du Second Empire. "
            + "Sous les enduits, plusieurs maisons conservent leurs structures à pans de bois du XVIe siècle."),

        ("halle", _) => ("La halle aux grains",
            "Bâtie en 1611, la halle de chêne abrite le marché aux grains du samedi. "
            + "Sa charpente repose sur trente poteaux posés sur des dés de pierre. Elle sera démolie en 1834, jugée trop vétuste."),
        ("etals", _) => ("Les étals du marché",
            "Chaque mercredi et samedi, les paysans des alentours vendent légumes, volailles et fromages sous des toiles colorées. "
            + "Le placier de la ville perçoit un droit de six deniers par étal."),

        ("arbres", Period.Y1860) => ("Les jeunes platanes",
            "Plantés en 1856 le long des côtés est et ouest, les platanes doivent donner de l'ombre aux jours de marché. "
            + "Le conseil municipal débat longtemps de leur coût : quarante francs pièce, tuteur compris."),
        ("arbres", Period.Y1914) => ("Les platanes",
            "Soixante ans après leur plantation, les platanes forment une allée ombragée. "
            + "Les bancs installés sous leurs branches sont très recherchés les soirs d'été."),
        ("arbres", _) => ("Les platanes",
            "Les platanes de 1856 sont devenus des géants de plus de vingt mètres. "
            + "Deux d'entre eux, malades, ont été remplacés en 2015 par des sujets issus de leurs propres graines."),

        ("reverbere", Period.Y1860) => ("Les réverbères à gaz",
            "En 1859, l'usine à gaz de la Lève alimente les huit premiers réverbères de la place. "
            + "Chaque soir, l'allumeur passe avec sa longue perche ; la place devient le lieu de promenade nocturne de la ville."),
        ("reverbere", _) => ("Les réverbères",
            "Les réverbères à gaz éclairent encore la place en 1914, alors que la Grand-Rue passe à l'électricité. "
            + "Leurs lanternes de fonte sont fabriquées à Nancy."),

        ("tramway", _) => ("Le tramway",
            "Le tramway électrique relie la gare à la place du Marché depuis 1902. "
            + "Sa voie métrique longe le côté sud ; le trajet coûte dix centimes. "
            + "Il cessera de circuler en 1953, remplacé par l'autobus."),
        ("kiosque", _) => ("Le kiosque à journaux",
            "Ce kiosque octogonal de fonte et de bois vend journaux, cartes postales et tabac. "
            + "Madame Fleury le tient de 1904 à 1936 et connaît, dit-on, tous les secrets de la ville."),
        ("statue", Period.Y1914) => ("La statue d'Aubin Marchal",
            "Inaugurée en 1889, la statue de bronze honore Aubin Marchal, maire et bienfaiteur de la ville, qui fit venir l'eau de la source de Vaux. "
            + "Elle est l'œuvre du sculpteur Émile Berthier."),
        ("statue", _) => ("La statue d'Aubin Marchal",
            "Cachée dans une grange pendant l'Occupation pour échapper à la fonte, la statue a retrouvé son socle en 1945. "
            + "Le bronze a pris avec le temps une patine vert-de-gris."),

        ("terrasse", _) => ("La terrasse du Café de la Place",
            "Le Café de la Place occupe la même maison depuis 1868. "
            + "Sa terrasse, aux beaux jours, s'étend jusqu'aux premiers pavés de la place ; on y sert la tarte aux mirabelles de la maison."),
        ("voitures", _) => ("La rue du Sud",
            "Le côté sud de la place est ouvert à la circulation depuis 1954, sur l'ancien tracé du tramway. "
            + "Un projet de piétonnisation complète est à l'étude."),
        ("boutiques", _) => ("Les boutiques",
            "Les rez-de-chaussée accueillent librairie, boulangerie, fleuriste et opticien. "
            + "La plupart des devantures ont été refaites lors de la rénovation de la place en 2004, avec des teintes choisies par l'architecte des bâtiments de France."),

        _ => (key, key),
    };

    /// <summary>The marker's scene-object name: short, ASCII, unique within a sphere or visit.</summary>
    public static string Title(string key) => key switch
    {
        "eglise" => "Eglise",
        "portail" => "Portail",
        "fontaine" => "Fontaine",
        "mairie" => "Mairie",
        "grand-rue" => "GrandRue",
        "maisons" => "Maisons",
        "halle" => "Halle",
        "etals" => "Etals",
        "arbres" => "Platanes",
        "reverbere" => "Reverbere",
        "tramway" => "Tramway",
        "kiosque" => "Kiosque",
        "statue" => "Statue",
        "terrasse" => "Terrasse",
        "voitures" => "RueDuSud",
        "boutiques" => "Boutiques",
        _ => key,
    };
}
